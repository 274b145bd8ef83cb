using System.Security.Cryptography;
using System.Text;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>Login tokens: random, sent to the client once, stored only as a hash.</summary>
public static class Tokens
{
    /// <summary>A fresh token: 32 random bytes in lower-case hex, which needs no escaping in a form body.</summary>
    public static string Create() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The account a request names and the hash of its token, not checked; null without either.</summary>
    public static Credential? CredentialOf(GameRequest request) =>
        !string.IsNullOrEmpty(request.Token) && long.TryParse(request.Uuid, out var accountId)
            ? new Credential(accountId, Hash(request.Token))
            : null;
}
