using System.Security.Cryptography;
using System.Text;

namespace Wingstep.Service.Endpoints;

/// <summary>Login tokens: random, sent to the client once, stored only as a hash.</summary>
public static class Tokens
{
    /// <summary>A fresh token: 32 random bytes in lower-case hex, which needs no escaping in a form body.</summary>
    public static string Create() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
