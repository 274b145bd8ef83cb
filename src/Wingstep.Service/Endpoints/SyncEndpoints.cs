using Wingstep.Service.Wire;
using Wingstep.Service.Wire.Replies;

namespace Wingstep.Service.Endpoints;

/// <summary>The payment-result heartbeat.</summary>
public static class SyncEndpoints
{
    public static IEndpointRouteBuilder MapSyncEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapClaimGroup("/sync").Map("/payresult", PayResultAsync);
        return routes;
    }

    /// <summary>Reports the oldest recharge not yet reported, once; an empty <c>data</c> when there is none.</summary>
    public static async ValueTask<Envelope> PayResultAsync(ClaimedCaller caller, CancellationToken cancellation) =>
        await caller.TakeUnreportedRechargeAsync(cancellation) switch
        {
            { LoggedIn: false } => ProtocolExchange.NotLoggedIn,
            { Value: { } recharge } => Envelope.Ok(new PayResultData(new RechargeInfo(recharge.Balance, recharge.GemAdded))),
            _ => Envelope.Ok(new PayResultData(null)),
        };
}
