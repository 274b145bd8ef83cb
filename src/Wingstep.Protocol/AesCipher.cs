using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Wingstep.Protocol;

/// <summary>
/// AES-128-CBC over UTF-8 text with zero padding to whole blocks, carried as standard Base64. The key text is
/// cut or zero-filled to exactly 128 bits; the IV text must be 16 bytes of UTF-8. Safe on any thread: each
/// thread keeps one encryptor and one decryptor and reuses them for as long as it works with the same cipher,
/// which spares every message a native cipher context and a key schedule.
/// </summary>
public sealed class AesCipher
{
    private const int BlockBytes = 16;

    [ThreadStatic]
    private static AesCipher? t_transformsFor;

    [ThreadStatic]
    private static ICryptoTransform? t_encryptor;

    [ThreadStatic]
    private static ICryptoTransform? t_decryptor;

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
        return Encoding.ASCII.GetString(EncryptToBase64(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The UTF-8 bytes of the Base64 text of the encrypted bytes, as <see cref="Encrypt"/> gives for their text.</summary>
    public byte[] EncryptToBase64(ReadOnlySpan<byte> plain)
    {
        var paddedLength = (plain.Length + BlockBytes - 1) / BlockBytes * BlockBytes;
        var buffer = ArrayPool<byte>.Shared.Rent(paddedLength);
        try
        {
            var padded = buffer.AsSpan(0, paddedLength);
            plain.CopyTo(padded);
            padded[plain.Length..].Clear();
            UseOnThisThread();
            // A final block leaves the transform as it was made, at the IV again, for the next message.
            var cipher = t_encryptor!.TransformFinalBlock(buffer, 0, paddedLength);
            var output = new byte[Base64.GetMaxEncodedToUtf8Length(paddedLength)];
            Base64.EncodeToUtf8(cipher, output, out _, out _);
            return output;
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
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetString(DecryptBase64(text));
    }

    /// <summary>The bytes of Base64 AES data, read as <see cref="Decrypt"/> reads its text, the zero padding kept.</summary>
    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="CryptographicException">Not whole AES blocks.</exception>
    public byte[] DecryptBase64(ReadOnlySpan<char> base64)
    {
        // Base64 never decodes to more than three bytes for four characters.
        var cipher = ArrayPool<byte>.Shared.Rent(base64.Length / 4 * 3 + 3);
        try
        {
            if (!Convert.TryFromBase64Chars(base64, cipher, out var length)) throw new FormatException("The AES data is not Base64 text.");
            if (length % BlockBytes != 0) throw new CryptographicException($"AES data of {length} bytes is not whole blocks.");
            UseOnThisThread();
            return t_decryptor!.TransformFinalBlock(cipher, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(cipher);
        }
    }

    private void UseOnThisThread()
    {
        if (ReferenceEquals(t_transformsFor, this)) return;
        t_encryptor?.Dispose();
        t_decryptor?.Dispose();
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.None;
        t_encryptor = aes.CreateEncryptor(_key, _iv);
        t_decryptor = aes.CreateDecryptor(_key, _iv);
        t_transformsFor = this;
    }
}
