using Wingstep.Service.Hosting;
using Wingstep.Service.Payment;
using Wingstep.Service.Storage;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// The sandbox payment site: the pack page for an account, and the Pay form that credits a pack. Only a sandbox
/// has it: no money moves here, so anywhere else it would hand out gems for nothing. The page opens only with a
/// form token the logged-in game was issued for its account (<c>/shop/paypage</c>), and the token pays once.
/// </summary>
public static class PaymentEndpoints
{
    public static IEndpointRouteBuilder MapPaymentEndpoints(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<IGameStore>();
        var options = routes.ServiceProvider.GetRequiredService<ServiceOptions>();
        var tokens = routes.ServiceProvider.GetRequiredService<PaymentFormTokens>();
        if (!options.Sandbox)
        {
            routes.MapMethods(PaymentPage.Path, [HttpMethods.Get, HttpMethods.Post], NoPaymentSite);
            return routes;
        }

        routes.MapGet(PaymentPage.Path, (string? roleid, string? formtoken, CancellationToken cancellation) =>
            ShowPacksAsync(store, tokens, roleid, formtoken, cancellation)).WithPageHeaders();
        // The browser form-encodes these fields itself, so the ordinary form reader is right here.
        routes.MapPost(PaymentPage.Path, (HttpRequest request) => PayAsync(store, tokens, request)).WithPageHeaders();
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

    private static async Task<IResult> ShowPacksAsync(IGameStore store, PaymentFormTokens tokens, string? roleid, string? formToken,
        CancellationToken cancellation)
    {
        if (await FindAccountAsync(store, roleid, cancellation) is not { } account) return UnknownAccount(roleid);
        if (tokens.ValidUntil(account.Id, formToken) is null) return Forbidden(NotIssued);
        var packs = await store.ListPacksAsync(cancellation);
        return Page(StatusCodes.Status200OK, PaymentPage.Packs(account, packs, formToken!));
    }

    private static async Task<IResult> PayAsync(IGameStore store, PaymentFormTokens tokens, HttpRequest request)
    {
        var cancellation = request.HttpContext.RequestAborted;
        if (!IsSameOrigin(request)) return Forbidden("The payment form was sent from another site.");
        if (!request.HasFormContentType)
            return Page(StatusCodes.Status400BadRequest, PaymentPage.Problem("Payment failed", "The payment form was not sent."));

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(cancellation);
        }
        catch (BadHttpRequestException e)
        {
            return Unreadable(e.StatusCode);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A malformed or cut-short form body (a multipart post that ends before its last boundary).
            return Unreadable(StatusCodes.Status400BadRequest);
        }

        string? roleid = form["roleid"];
        if (await FindAccountAsync(store, roleid, cancellation) is not { } account) return UnknownAccount(roleid);
        string? formToken = form[PaymentPage.FormTokenField];
        if (tokens.ValidUntil(account.Id, formToken) is not { } validUntil) return Forbidden(NotIssued);
        if (!int.TryParse(form["packid"], out var packId))
            return Page(StatusCodes.Status400BadRequest, PaymentPage.Problem("Payment failed", "No gem pack was chosen."));
        if (!await store.UseFormTokenAsync(Tokens.Hash(formToken!), validUntil, cancellation))
            return Forbidden("This payment form was sent already. Open the page again from the game's shop to buy more.");

        return await store.PayAsync(account.Id, packId, cancellation) is { } recharge
            ? Page(StatusCodes.Status200OK, PaymentPage.Paid(account, recharge))
            : Page(StatusCodes.Status400BadRequest,
                PaymentPage.Problem("Payment failed", "That gem pack does not exist, or the balance cannot hold more gems."));
    }

    /// <summary>
    /// A browser names the site a form came from (<c>Origin</c>, or at least <c>Sec-Fetch-Site</c>); one that
    /// names another site, or hides it (<c>Origin: null</c>), is refused. Without either header the form token
    /// alone decides. The host is compared and not the scheme, so a balancer that ends TLS in front of the
    /// nodes (the browser on https, the node on http) still matches.
    /// </summary>
    private static bool IsSameOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        if (origin.Length > 0)
        {
            return Uri.TryCreate(origin, UriKind.Absolute, out var sender)
                && string.Equals(sender.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
        }

        var site = request.Headers["Sec-Fetch-Site"].ToString();
        return site.Length == 0 || site is "same-origin" or "none";
    }

    private const string NotIssued = "This payment form has expired or was not made for this account. Open the page again from the game's shop.";

    private static IResult NoPaymentSite() =>
        Results.Text("This service is not a sandbox, so it has no test payment page.", statusCode: StatusCodes.Status404NotFound);

    private static IResult Forbidden(string text) =>
        Page(StatusCodes.Status403Forbidden, PaymentPage.Problem("Payment refused", text));

    private static IResult Unreadable(int status) =>
        Page(status, PaymentPage.Problem("Payment failed", "The payment form could not be read."));

    private static async ValueTask<Account?> FindAccountAsync(IGameStore store, string? roleid, CancellationToken cancellation) =>
        long.TryParse(roleid, out var id) ? await store.FindAccountAsync(id, cancellation) : null;

    private static IResult UnknownAccount(string? roleid) =>
        Page(StatusCodes.Status404NotFound, PaymentPage.Problem("Unknown account",
            string.IsNullOrEmpty(roleid)
                ? "The address names no account. Open this page from the game's shop."
                : $"There is no account \"{roleid}\". Open this page from the game's shop."));

    private static IResult Page(int status, string html) =>
        Results.Content(html, "text/html; charset=utf-8", statusCode: status);
}
