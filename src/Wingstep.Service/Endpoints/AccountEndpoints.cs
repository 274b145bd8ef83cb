using System.Globalization;
using Wingstep.Service.Hosting;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;
using Wingstep.Service.Wire.Replies;

namespace Wingstep.Service.Endpoints;

/// <summary>Login and the account operations this service does not offer.</summary>
public static class AccountEndpoints
{
    public static IEndpointRouteBuilder MapAccountEndpoints(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<IGameStore>();
        routes.MapProtocol("/login", (request, cancellation) => LoginAsync(store, request, cancellation))
            .RequireRateLimiting(ServiceApp.LoginPolicy);
        // Accounts come from the device id alone: there is no name or password to create or change.
        var accounts = routes.MapCallerGroup("/account");
        accounts.Map("/create", (_, _) => ValueTask.FromResult(Envelope.Refuse("Accounts are created by logging in; there is nothing to create.")));
        accounts.Map("/updatepwd", (_, _) => ValueTask.FromResult(Envelope.Refuse("Accounts have no password to change.")));
        return routes;
    }

    /// <summary>Finds or creates the account of the device and app and hands out a fresh token.</summary>
    public static async ValueTask<Envelope> LoginAsync(IGameStore store, GameRequest request, CancellationToken cancellation)
    {
        var token = Tokens.Create();
        var account = (await store.LoginAsync(request.AppId, request.DeviceId, Tokens.Hash(token), cancellation)).Account;
        return Envelope.Ok(new LoginData(account.Id.ToString(CultureInfo.InvariantCulture), token, account.Nickname,
            account.Gem));
    }
}
