using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// A request whose token is the current one of the account it names. Only the token check (<see cref="CheckAsync"/>)
/// makes one, so a handler given a caller knows who it is.
/// </summary>
public sealed class Caller
{
    private Caller(Account account, GameRequest request)
    {
        Account = account;
        Request = request;
    }

    public Account Account { get; }

    public GameRequest Request { get; }

    /// <summary>The token check: the caller, or the refusal for a request without a current token, or one whose
    /// parameters name another account (whatever JSON type names it).</summary>
    public static async ValueTask<Admission<Caller>> CheckAsync(IGameStore store, GameRequest request, CancellationToken cancellation)
    {
        if (Tokens.CredentialOf(request) is not { } credential
            || await store.AuthenticateAsync(credential.AccountId, credential.TokenHash, cancellation) is not { } account)
            return Admission<Caller>.Refuse(ProtocolExchange.NotLoggedIn);
        if (!Params.NamesOnly(request.Params, "uuid", account.Id)) return Admission<Caller>.Refuse(Envelope.Refuse(ProtocolExchange.OtherAccount));
        return Admission<Caller>.Admit(new Caller(account, request));
    }
}
