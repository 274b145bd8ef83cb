/*
 * Serves the in-game shop in two route groups that differ in when the login token is checked.
 * Handlers under /shop run only after the group's check has admitted the caller, so they work with
 * a known account and refuse directly. Handlers under /gem get a claimed caller whose token is
 * checked by the store operation itself, so they must read the login result before the balance.
 * Failures a handler expects come back as refusal envelopes.
 */
using Wingstep.Service.Hosting;
using Wingstep.Service.Payment;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;
using Wingstep.Service.Wire.Replies;

namespace Wingstep.Service.Endpoints;

/// <summary>The gem pack list, gem spending and adding, and purchase orders.</summary>
public static class ShopEndpoints
{
    /// <summary>
    /// Services are resolved once here and captured by the handlers, so a missing registration
    /// fails while routes are mapped and not on a player's request.
    /// </summary>
    public static IEndpointRouteBuilder MapShopEndpoints(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<IGameStore>();
        var options = routes.ServiceProvider.GetRequiredService<ServiceOptions>();
        var shop = routes.MapCallerGroup("/shop");
        shop.Map("/list", (_, cancellation) => ListAsync(store, cancellation));
        shop.Map("/buy", (caller, cancellation) => BuyAsync(store, caller, cancellation));
        var formTokens = routes.ServiceProvider.GetRequiredService<PaymentFormTokens>();
        shop.Map("/paypage", (caller, _) => ValueTask.FromResult(PayPage(options, formTokens, caller)));
        // A handler added to this group must reach the store through its caller, because the
        // account id is only a claim until then.
        var gems = routes.MapClaimGroup("/gem");
        gems.Map("/cost", CostAsync);
        gems.Map("/add", (caller, cancellation) => AddAsync(options, caller, cancellation));
        return routes;
    }

    public static async ValueTask<Envelope> ListAsync(IGameStore store, CancellationToken cancellation) =>
        Envelope.Ok(new ShopListData((await store.ListPacksAsync(cancellation))
            .Select(p => new PackData(p.Id, p.AppId, p.Type, p.Price, p.Gem, p.ProductId))
            .ToList()));

    public static async ValueTask<Envelope> CostAsync(ClaimedCaller caller, CancellationToken cancellation)
    {
        // The token is still unchecked here, so the refusal goes through the caller instead of
        // straight to Envelope.Refuse.
        if (Params.PositiveInt(caller.Request.Params, "gem", out var error) is not { } gem)
            return await caller.RefuseAsync(error, cancellation);
        if (await caller.SpendAsync(gem, cancellation) is not { LoggedIn: true, Value: var change })
            return ProtocolExchange.NotLoggedIn;
        // If 50 gems are asked for and the change comes back not accepted with a balance of 30,
        // the reply says 50 needed, 30 left, and carries 30 as data.
        return change.Accepted
            ? Envelope.Ok(new GemData(change.Balance))
            // The balance goes with the refusal, so the game can show what the account really holds.
            : Envelope.Refuse($"Not enough gems: {gem} needed, {change.Balance} left.", new GemData(change.Balance));
    }

    public static async ValueTask<Envelope> AddAsync(ServiceOptions options, ClaimedCaller caller, CancellationToken cancellation)
    {
        // Tested before the amount is parsed, so outside a sandbox even a malformed request gets
        // this refusal and no gems are added.
        if (!options.Sandbox)
            return await caller.RefuseAsync("Adding gems is only possible on a sandbox service.", cancellation);
        if (Params.PositiveInt(caller.Request.Params, "gem", out var error) is not { } gem)
            return await caller.RefuseAsync(error, cancellation);
        if (await caller.AddAsync(gem, cancellation) is not { LoggedIn: true, Value: var change })
            return ProtocolExchange.NotLoggedIn;
        return change.Accepted
            ? Envelope.Ok(new GemData(change.Balance))
            : Envelope.Refuse("The balance cannot hold that many gems.");
    }

    /// <summary>The form token the caller's payment page opens with; the page exists on a sandbox only.</summary>
    public static Envelope PayPage(ServiceOptions options, PaymentFormTokens formTokens, Caller caller) =>
        options.Sandbox
            ? Envelope.Ok(new PayPageData(formTokens.Issue(caller.Account.Id)))
            : Envelope.Refuse("This service has no payment page: it is not a sandbox.");

    /// <summary>Opens an order for the pack named by <c>id</c>.</summary>
    public static async ValueTask<Envelope> BuyAsync(IGameStore store, Caller caller, CancellationToken cancellation)
    {
        if (Params.PositiveInt(caller.Request.Params, "id", out var error) is not { } packId)
            return Envelope.Refuse(error);
        // The order goes to the account the login check found, never to an id among the
        // parameters; a null order becomes the refusal.
        return await store.CreateOrderAsync(caller.Account.Id, packId, cancellation) is { } order
            ? Envelope.Ok(new OrderData(order.PackId, order.OrderId))
            : Envelope.Refuse($"There is no gem pack {packId}.");
    }
}
