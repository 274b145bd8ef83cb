using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// Maps protocol endpoints: POST paths whose handlers see decoded requests and return an envelope. Each area is a
/// route group with one check (<see cref="ProtocolGroup{TCaller}"/>); only the login takes anyone.
/// </summary>
public static class ProtocolRoutes
{
    /// <summary>An endpoint for anyone: the handler gets the request unchecked.</summary>
    public static IEndpointConventionBuilder MapProtocol(this IEndpointRouteBuilder routes, string path,
        Func<GameRequest, CancellationToken, ValueTask<Envelope>> handler)
    {
        var exchange = Exchange(routes);
        return routes.MapPost(path, http => exchange.RunAsync(http, handler));
    }

    /// <summary>An area for logged-in callers only, their token checked before the handler runs; others get a refusal envelope.</summary>
    public static ProtocolGroup<Caller> MapCallerGroup(this IEndpointRouteBuilder routes, string prefix)
    {
        var store = routes.ServiceProvider.GetRequiredService<IGameStore>();
        return new(routes.MapGroup(prefix), Exchange(routes), (request, cancellation) => Caller.CheckAsync(store, request, cancellation));
    }

    /// <summary>
    /// An area for logged-in callers whose store operations check the token themselves (<see cref="ClaimedCaller"/>),
    /// which saves a look-up on the busiest endpoints.
    /// </summary>
    public static ProtocolGroup<ClaimedCaller> MapClaimGroup(this IEndpointRouteBuilder routes, string prefix)
    {
        var store = routes.ServiceProvider.GetRequiredService<IGameStore>();
        return new(routes.MapGroup(prefix), Exchange(routes), (request, cancellation) => ClaimedCaller.CheckAsync(store, request, cancellation));
    }

    /// <summary>
    /// The exchange resolved once and plain request delegates on it: a handler taking services would open a service
    /// scope on every request.
    /// </summary>
    private static ProtocolExchange Exchange(IEndpointRouteBuilder routes) => routes.ServiceProvider.GetRequiredService<ProtocolExchange>();
}
