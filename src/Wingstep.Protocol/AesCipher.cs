using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Wingstep.Protocol;

/// <summary>
/// AES-128-CBC over UTF-8 text with zero padding to whole blocks, carried as standard Base64. The key text is
/// cut or zero-filled to exactly 128 bits; the IV text must be 16 bytes of UTF-8. Safe on any thread: each
/// thread keeps one AES object and reuses it for as long as it works with the same cipher.
/// </summary>
public sealed class AesCipher
{
    private const int BlockBytes = 16;

    [ThreadStatic]
    private static Aes? t_aes;

    [ThreadStatic]
    private static AesCipher? t_keyedFor;

    private readonly byte[] _key = new byte[BlockBytes];
    private readonly byte[] _iv;

    /// <exception cref="ArgumentException">An IV that is not 16 bytes.</exception>
    public AesCipher(string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        var utf8 = Encoding.UTF8.GetBytes(key);
        utf8.AsSpan(0, Math.Min(BlockBytes, utf8.Length)).CopyTo(_key);
        _iv = Encoding.UTF8.GetBytes(iv);
        if (_iv.Length != BlockBytes) throw new ArgumentException("The AES IV must be 16 bytes of UTF-8 text.", nameof(iv));
    }

    /// <summary>The Base64 text of the encrypted UTF-8 bytes of <paramref name="text"/>.</summary>
    public string Encrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var plainLength = Encoding.UTF8.GetByteCount(text);
        var paddedLength = (plainLength + BlockBytes - 1) / BlockBytes * BlockBytes;
        var buffer = ArrayPool<byte>.Shared.Rent(paddedLength * 2);
        try
        {
            var plain = buffer.AsSpan(0, paddedLength);
            var written = Encoding.UTF8.GetBytes(text, plain);
            plain[written..].Clear();
            var cipher = buffer.AsSpan(paddedLength, paddedLength);
            Transform().EncryptCbc(plain, _iv, cipher, PaddingMode.None);
            return Convert.ToBase64String(cipher);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The text of Base64 AES data; the zero padding stays, so the text may end in NUL characters.</summary>
    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="CryptographicException">Not whole AES blocks.</exception>
    public string Decrypt(string text)
    {
        var cipher = Convert.FromBase64String(text);
        if (cipher.Length % BlockBytes != 0) throw new CryptographicException($"AES data of {cipher.Length} bytes is not whole blocks.");
        var plain = ArrayPool<byte>.Shared.Rent(Math.Max(cipher.Length, 1));
        try
        {
            var written = Transform().DecryptCbc(cipher, _iv, plain, PaddingMode.None);
            return Encoding.UTF8.GetString(plain, 0, written);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(plain);
        }
    }

    private Aes Transform()
    {
        var aes = t_aes ??= Aes.Create();
        if (!ReferenceEquals(t_keyedFor, this))
        {
            aes.Key = _key;
            t_keyedFor = this;
        }
        return aes;
    }
}
