using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// A request naming an account and carrying a token that is not checked yet: the store checks it inside the
/// operation itself, which saves a look-up on the busiest endpoints. The credential stays inside: a handler can
/// only run the store operations that check it, or refuse. Only <see cref="Check"/> makes one.
/// </summary>
public sealed class ClaimedCaller
{
    private readonly IGameStore _store;
    private readonly Credential _credential;

    private ClaimedCaller(IGameStore store, Credential credential, GameRequest request)
    {
        _store = store;
        _credential = credential;
        Request = request;
    }

    public GameRequest Request { get; }

    /// <summary>The claim check: a request with a token and an account id, whose parameters name no other account.
    /// A refusal for naming another is given only after the token is checked, as on every other endpoint.</summary>
    public static async ValueTask<Admission<ClaimedCaller>> CheckAsync(IGameStore store, GameRequest request, CancellationToken cancellation)
    {
        if (Tokens.CredentialOf(request) is not { } credential) return Admission<ClaimedCaller>.Refuse(ProtocolExchange.NotLoggedIn);
        var caller = new ClaimedCaller(store, credential, request);
        if (!Params.NamesOnly(request.Params, "uuid", credential.AccountId))
            return Admission<ClaimedCaller>.Refuse(await caller.RefuseAsync(ProtocolExchange.OtherAccount, cancellation));
        return Admission<ClaimedCaller>.Admit(caller);
    }

    /// <summary>Takes gems off the caller's balance; see <see cref="IGameStore.SpendAsync"/>.</summary>
    public ValueTask<CallerResult<BalanceChange>> SpendAsync(int gem, CancellationToken cancellation) =>
        _store.SpendAsync(_credential, gem, cancellation);

    /// <summary>Adds gems to the caller's balance; see <see cref="IGameStore.AddAsync"/>.</summary>
    public ValueTask<CallerResult<BalanceChange>> AddAsync(int gem, CancellationToken cancellation) =>
        _store.AddAsync(_credential, gem, cancellation);

    /// <summary>The caller's oldest recharge not yet reported; see <see cref="IGameStore.TakeUnreportedRechargeAsync"/>.</summary>
    public ValueTask<CallerResult<Recharge?>> TakeUnreportedRechargeAsync(CancellationToken cancellation) =>
        _store.TakeUnreportedRechargeAsync(_credential, cancellation);

    /// <summary>
    /// Refuses the request for <paramref name="reason"/>, after checking the token so that anyone but the
    /// account's owner hears only that they are not logged in, as on every other endpoint.
    /// </summary>
    public async ValueTask<Envelope> RefuseAsync(string reason, CancellationToken cancellation) =>
        await _store.AuthenticateAsync(_credential.AccountId, _credential.TokenHash, cancellation) is null
            ? ProtocolExchange.NotLoggedIn
            : Envelope.Refuse(reason);
}
