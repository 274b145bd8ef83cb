using Wingstep.Service.Hosting;
using Wingstep.Service.Payment;
using Wingstep.Service.Storage;

namespace Wingstep.Service.Endpoints;

/// <summary>The sandbox payment site: the pack page for an account, and the Pay form that credits a pack.</summary>
public static class PaymentEndpoints
{
    public static IEndpointRouteBuilder MapPaymentEndpoints(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<IGameStore>();
        var options = routes.ServiceProvider.GetRequiredService<ServiceOptions>();
        routes.MapGet(PaymentPage.Path, (string? roleid) => ShowPacks(store, roleid)).WithPageHeaders();
        // The browser form-encodes these fields itself, so the ordinary form reader is right here.
        routes.MapPost(PaymentPage.Path, (HttpRequest request) => options.Sandbox
            ? PayAsync(store, request)
            : Task.FromResult(SandboxOnly())).WithPageHeaders();
        return routes;
    }

    /// <summary>The pages load nothing and post only to this site; nobody may frame them.</summary>
    private static RouteHandlerBuilder WithPageHeaders(this RouteHandlerBuilder builder) =>
        builder.AddEndpointFilter(async (context, next) =>
        {
            var headers = context.HttpContext.Response.Headers;
            headers.ContentSecurityPolicy =
                "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
            headers.XContentTypeOptions = "nosniff";
            return await next(context);
        });

    private static IResult ShowPacks(IGameStore store, string? roleid)
    {
        if (FindAccount(store, roleid) is not { } account) return UnknownAccount(roleid);
        return Page(StatusCodes.Status200OK, PaymentPage.Packs(account, store.ListPacks()));
    }

    private static async Task<IResult> PayAsync(IGameStore store, HttpRequest request)
    {
        if (!request.HasFormContentType)
            return Page(StatusCodes.Status400BadRequest, PaymentPage.Problem("Payment failed", "The payment form was not sent."));

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            return Page(e.StatusCode, PaymentPage.Problem("Payment failed", "The payment form could not be read."));
        }
        catch (InvalidDataException)
        {
            return Page(StatusCodes.Status400BadRequest, PaymentPage.Problem("Payment failed", "The payment form could not be read."));
        }

        string? roleid = form["roleid"];
        if (FindAccount(store, roleid) is not { } account) return UnknownAccount(roleid);
        if (!int.TryParse(form["packid"], out var packId))
            return Page(StatusCodes.Status400BadRequest, PaymentPage.Problem("Payment failed", "No gem pack was chosen."));

        return store.Pay(account.Id, packId) is { } recharge
            ? Page(StatusCodes.Status200OK, PaymentPage.Paid(account, recharge))
            : Page(StatusCodes.Status400BadRequest,
                PaymentPage.Problem("Payment failed", "That gem pack does not exist, or the balance cannot hold more gems."));
    }

    // No money moves on this site, so outside a sandbox it must not credit gems: that would hand them out for free.
    private static IResult SandboxOnly() =>
        Page(StatusCodes.Status403Forbidden, PaymentPage.Problem("Payment not available",
            "This service is not a sandbox, so its test payment site credits nothing."));

    private static Account? FindAccount(IGameStore store, string? roleid) =>
        long.TryParse(roleid, out var id) ? store.FindAccount(id) : null;

    private static IResult UnknownAccount(string? roleid) =>
        Page(StatusCodes.Status404NotFound, PaymentPage.Problem("Unknown account",
            string.IsNullOrEmpty(roleid)
                ? "The address names no account. Open this page from the game's shop."
                : $"There is no account \"{roleid}\". Open this page from the game's shop."));

    private static IResult Page(int status, string html) =>
        Results.Content(html, "text/html; charset=utf-8", statusCode: status);
}
