using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// A request naming an account and carrying a token that is not checked yet: the store checks it inside the
/// operation itself, which saves a look-up on the busiest endpoints. Nothing but a store operation taking the
/// <see cref="Credential"/> may act on it.
/// </summary>
public sealed record ClaimedCaller(Credential Credential, GameRequest Request)
{
    /// <summary>
    /// Refuses the request for <paramref name="reason"/>, after checking the token so that anyone but the
    /// account's owner hears only that they are not logged in, as on every other endpoint.
    /// </summary>
    public async ValueTask<Envelope> RefuseAsync(IGameStore store, string reason, CancellationToken cancellation) =>
        await store.AuthenticateAsync(Credential.AccountId, Credential.TokenHash, cancellation) is null
            ? ProtocolExchange.NotLoggedIn
            : Envelope.Refuse(reason);
}
