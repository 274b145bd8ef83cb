using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>Maps protocol endpoints: a POST path whose handler sees decoded requests and returns an envelope.</summary>
public static class ProtocolRoutes
{
    public static RouteHandlerBuilder MapProtocol(this IEndpointRouteBuilder routes, string path,
        Func<GameRequest, CancellationToken, ValueTask<Envelope>> handler) =>
        routes.MapPost(path, (HttpContext http, ProtocolExchange exchange) => exchange.RunAsync(http, handler));

    /// <summary>An endpoint for logged-in callers only; others get a refusal envelope.</summary>
    public static RouteHandlerBuilder MapCallerProtocol(this IEndpointRouteBuilder routes, string path,
        Func<Caller, CancellationToken, ValueTask<Envelope>> handler) =>
        routes.MapPost(path, (HttpContext http, ProtocolExchange exchange) => exchange.RunAsCallerAsync(http, handler));

    /// <summary>
    /// An endpoint for logged-in callers whose store operation checks the token itself; the handler must act
    /// only through operations taking the caller's credential, and refuse through <see cref="ClaimedCaller.RefuseAsync"/>.
    /// </summary>
    public static RouteHandlerBuilder MapClaimProtocol(this IEndpointRouteBuilder routes, string path,
        Func<ClaimedCaller, CancellationToken, ValueTask<Envelope>> handler) =>
        routes.MapPost(path, (HttpContext http, ProtocolExchange exchange) => exchange.RunAsClaimAsync(http, handler));
}
