using Wingstep.Service.Hosting;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;
using Wingstep.Service.Wire.Replies;

namespace Wingstep.Service.Endpoints;

/// <summary>The gem pack list, gem spending and adding, and purchase orders.</summary>
public static class ShopEndpoints
{
    public static IEndpointRouteBuilder MapShopEndpoints(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<IGameStore>();
        var options = routes.ServiceProvider.GetRequiredService<ServiceOptions>();
        routes.MapCallerProtocol("/shop/list", (_, cancellation) => ListAsync(store, cancellation));
        routes.MapClaimProtocol("/gem/cost", (caller, cancellation) => CostAsync(store, caller, cancellation));
        routes.MapClaimProtocol("/gem/add", (caller, cancellation) => AddAsync(store, options, caller, cancellation));
        routes.MapCallerProtocol("/shop/buy", (caller, cancellation) => BuyAsync(store, caller, cancellation));
        return routes;
    }

    public static async ValueTask<Envelope> ListAsync(IGameStore store, CancellationToken cancellation) =>
        Envelope.Ok(new ShopListData((await store.ListPacksAsync(cancellation))
            .Select(p => new PackData(p.Id, p.AppId, p.Type, p.Price, p.Gem, p.ProductId))
            .ToList()));

    public static async ValueTask<Envelope> CostAsync(IGameStore store, ClaimedCaller caller, CancellationToken cancellation)
    {
        if (Params.PositiveInt(caller.Request.Params, "gem", out var error) is not { } gem)
            return await caller.RefuseAsync(store, error, cancellation);
        if (await store.SpendAsync(caller.Credential, gem, cancellation) is not { LoggedIn: true, Value: var change })
            return ProtocolExchange.NotLoggedIn;
        return change.Accepted
            ? Envelope.Ok(new GemData(change.Balance))
            // The balance goes with the refusal, so the game can show what the account really holds.
            : Envelope.Refuse($"Not enough gems: {gem} needed, {change.Balance} left.", new GemData(change.Balance));
    }

    public static async ValueTask<Envelope> AddAsync(IGameStore store, ServiceOptions options, ClaimedCaller caller,
        CancellationToken cancellation)
    {
        if (!options.Sandbox)
            return await caller.RefuseAsync(store, "Adding gems is only possible on a sandbox service.", cancellation);
        if (Params.PositiveInt(caller.Request.Params, "gem", out var error) is not { } gem)
            return await caller.RefuseAsync(store, error, cancellation);
        if (await store.AddAsync(caller.Credential, gem, cancellation) is not { LoggedIn: true, Value: var change })
            return ProtocolExchange.NotLoggedIn;
        return change.Accepted
            ? Envelope.Ok(new GemData(change.Balance))
            : Envelope.Refuse("The balance cannot hold that many gems.");
    }

    /// <summary>Opens an order for the pack named by <c>id</c>.</summary>
    public static async ValueTask<Envelope> BuyAsync(IGameStore store, Caller caller, CancellationToken cancellation)
    {
        if (Params.PositiveInt(caller.Request.Params, "id", out var error) is not { } packId)
            return Envelope.Refuse(error);
        return await store.CreateOrderAsync(caller.Account.Id, packId, cancellation) is { } order
            ? Envelope.Ok(new OrderData(order.PackId, order.OrderId))
            : Envelope.Refuse($"There is no gem pack {packId}.");
    }
}
