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
        routes.MapCallerProtocol("/shop/list", _ => List(store));
        routes.MapCallerProtocol("/gem/cost", caller => Cost(store, caller));
        routes.MapCallerProtocol("/gem/add", caller => Add(store, options, caller));
        routes.MapCallerProtocol("/shop/buy", caller => Buy(store, caller));
        return routes;
    }

    public static Envelope List(IGameStore store) =>
        Envelope.Ok(new ShopListData(store.ListPacks()
            .Select(p => new PackData(p.Id, p.AppId, p.Type, p.Price, p.Gem, p.ProductId))
            .ToList()));

    public static Envelope Cost(IGameStore store, Caller caller)
    {
        if (Params.PositiveInt(caller.Request.Params, "gem", out var error) is not { } gem)
            return Envelope.Refuse(error);
        var change = store.Spend(caller.Account.Id, gem);
        return change.Accepted
            ? Envelope.Ok(new GemData(change.Balance))
            : Envelope.Refuse($"Not enough gems: {gem} needed, {change.Balance} left.");
    }

    public static Envelope Add(IGameStore store, ServiceOptions options, Caller caller)
    {
        if (!options.Sandbox) return Envelope.Refuse("Adding gems is only possible on a sandbox service.");
        if (Params.PositiveInt(caller.Request.Params, "gem", out var error) is not { } gem)
            return Envelope.Refuse(error);
        var change = store.Add(caller.Account.Id, gem);
        return change.Accepted
            ? Envelope.Ok(new GemData(change.Balance))
            : Envelope.Refuse("The balance cannot hold that many gems.");
    }

    /// <summary>Opens an order for the pack named by <c>id</c>.</summary>
    public static Envelope Buy(IGameStore store, Caller caller)
    {
        if (Params.PositiveInt(caller.Request.Params, "id", out var error) is not { } packId)
            return Envelope.Refuse(error);
        return store.CreateOrder(caller.Account.Id, packId) is { } order
            ? Envelope.Ok(new OrderData(order.PackId, order.OrderId))
            : Envelope.Refuse($"There is no gem pack {packId}.");
    }
}
