using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wingstep.Service.Payment;

/// <summary>
/// The token a payment form carries: the account it was shown for and when it stops being valid, signed with
/// the service's secret. Another site cannot read the page, so it cannot post a form that carries one.
/// Form: <c>EXPIRY.SIGNATURE</c>, expiry in Unix seconds, signature the HMAC-SHA256 in lower-case hex.
/// </summary>
public sealed class PaymentFormTokens(byte[] secret, TimeSpan lifetime, TimeProvider time)
{
    public string Issue(long accountId)
    {
        var expires = time.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        return expires.ToString(CultureInfo.InvariantCulture) + "." + Sign(accountId, expires);
    }

    /// <summary>Whether the token was issued by this service (or one sharing its secret) for this account and is still valid.</summary>
    public bool IsValid(long accountId, string? token)
    {
        if (token is null) return false;
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0
            || !long.TryParse(token.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var expires)
            || expires < time.GetUtcNow().ToUnixTimeSeconds())
            return false;

        var expected = Encoding.ASCII.GetBytes(Sign(accountId, expires));
        var given = Encoding.UTF8.GetBytes(token[(dot + 1)..]);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    private string Sign(long accountId, long expires) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(secret,
            Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"pay-form:{accountId}:{expires}"))));
}
