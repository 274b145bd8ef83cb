using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>Maps protocol endpoints: a POST path whose handler sees decoded requests and returns an envelope.</summary>
public static class ProtocolRoutes
{
    public static IEndpointConventionBuilder MapProtocol(this IEndpointRouteBuilder routes, string path,
        Func<GameRequest, CancellationToken, ValueTask<Envelope>> handler) =>
        Map(routes, path, exchange => http => exchange.RunAsync(http, handler));

    /// <summary>An endpoint for logged-in callers only; others get a refusal envelope.</summary>
    public static IEndpointConventionBuilder MapCallerProtocol(this IEndpointRouteBuilder routes, string path,
        Func<Caller, CancellationToken, ValueTask<Envelope>> handler) =>
        Map(routes, path, exchange => http => exchange.RunAsCallerAsync(http, handler));

    /// <summary>
    /// An endpoint for logged-in callers whose store operation checks the token itself; the handler must act
    /// only through operations taking the caller's credential, and refuse through <see cref="ClaimedCaller.RefuseAsync"/>.
    /// </summary>
    public static IEndpointConventionBuilder MapClaimProtocol(this IEndpointRouteBuilder routes, string path,
        Func<ClaimedCaller, CancellationToken, ValueTask<Envelope>> handler) =>
        Map(routes, path, exchange => http => exchange.RunAsClaimAsync(http, handler));

    /// <summary>
    /// A plain request delegate on the exchange resolved once: a handler taking services would open a service scope
    /// on every request.
    /// </summary>
    private static IEndpointConventionBuilder Map(IEndpointRouteBuilder routes, string path, Func<ProtocolExchange, RequestDelegate> run) =>
        routes.MapPost(path, run(routes.ServiceProvider.GetRequiredService<ProtocolExchange>()));
}
