namespace Wingstep.Service.Hosting;

/// <summary>
/// The checks an orchestrator or balancer makes, outside the game's protocol: <c>/healthz</c> says the process
/// answers at all, <c>/readyz</c> whether it should be sent requests (see <see cref="Readiness"/>).
/// </summary>
public static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/healthz", (HttpContext http) => Answer(http, StatusCodes.Status200OK, "alive"));
        routes.MapGet("/readyz", async (HttpContext http, Readiness readiness) =>
        {
            var reason = await readiness.ReasonNotReadyAsync();
            await Answer(http, reason is null ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable,
                reason is null ? "ready" : "not ready: " + reason);
        });
        return routes;
    }

    private static Task Answer(HttpContext http, int status, string text)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return http.Response.WriteAsync(text);
    }
}
