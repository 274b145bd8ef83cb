using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wingstep.Service.Payment;

/// <summary>
/// The token that opens the payment page and pays once on it: issued to the logged-in game for its own account (the
/// page address the game opens carries it), valid for a while, signed with the service's secret, so any node sharing
/// the secret reads it. Form: <c>EXPIRY.NONCE.SIGNATURE</c>, expiry in Unix seconds, the nonce random, the signature
/// the HMAC-SHA256 in lower-case hex. That it is used only once is kept by the store (<see cref="Storage.IGameStore.UseFormTokenAsync"/>).
/// </summary>
public sealed class PaymentFormTokens(byte[] secret, TimeSpan lifetime, TimeProvider time)
{
    public string Issue(long accountId)
    {
        var expires = time.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        var nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return string.Create(CultureInfo.InvariantCulture, $"{expires}.{nonce}.{Sign(accountId, expires, nonce)}");
    }

    /// <summary>When the token stops being valid, if this service (or one sharing its secret) issued it for this account
    /// and it is still valid; null otherwise.</summary>
    public DateTimeOffset? ValidUntil(long accountId, string? token)
    {
        var parts = token?.Split('.');
        if (parts is not [var expiry, var nonce, var signature]
            || !long.TryParse(expiry, NumberStyles.None, CultureInfo.InvariantCulture, out var expires)
            || expires < time.GetUtcNow().ToUnixTimeSeconds() || expires > DateTimeOffset.MaxValue.ToUnixTimeSeconds())
            return null;

        var expected = Encoding.ASCII.GetBytes(Sign(accountId, expires, nonce));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(signature))
            ? DateTimeOffset.FromUnixTimeSeconds(expires)
            : null;
    }

    private string Sign(long accountId, long expires, string nonce) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(secret,
            Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"pay-form:{accountId}:{expires}:{nonce}"))));
}
