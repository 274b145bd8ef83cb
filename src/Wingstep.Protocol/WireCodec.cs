using System.Buffers;
using System.IO.Compression;
using System.Text;
using System.Text.Unicode;

namespace Wingstep.Protocol;

/// <summary>
/// The protocol's encoded texts in both directions, shared by the game and the game service: the request
/// parameter <c>encryptdata</c> (JSON → form escape → AES or codec) and the reply body (JSON → form escape →
/// AES Base64, or codec inside gzip), each with the keys of its deployment.
/// </summary>
public static class WireCodec
{
    /// <summary>The <c>encryptdata</c> value for a parameter object's JSON text.</summary>
    public static string EncodeParam(string json, bool aes, WireKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var escaped = UrlEscaping.Escape(json);
        return aes ? keys.Cipher.Encrypt(escaped) : Codec.EncodeText(escaped, keys.Codec);
    }

    /// <summary>
    /// The JSON text of an <c>encryptdata</c> value, read exactly as it stood in the form body ("+" is part of
    /// AES Base64 there, not a space). The codec form carries "@" for "#", which is put back first.
    /// </summary>
    /// <exception cref="FormatException">Not decodable in the given mode.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">AES text that is not whole blocks.</exception>
    public static string DecodeParam(string encryptdata, bool aes, WireKeys keys)
    {
        ArgumentNullException.ThrowIfNull(encryptdata);
        ArgumentNullException.ThrowIfNull(keys);
        var escaped = aes
            ? keys.Cipher.Decrypt(encryptdata)
            : Codec.DecodeText(encryptdata.Replace('@', '#'), keys.Codec);
        return UnescapeDecoded(escaped);
    }

    /// <summary>
    /// <see cref="DecodeParam(string, bool, WireKeys)"/> for the UTF-8 bytes the value had in the form body,
    /// giving the UTF-8 bytes of the same JSON text without making the texts in between.
    /// </summary>
    /// <exception cref="FormatException">Not decodable in the given mode.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">AES text that is not whole blocks.</exception>
    public static ReadOnlyMemory<byte> DecodeParam(ReadOnlySpan<byte> encryptdata, bool aes, WireKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        byte[] decoded;
        if (aes)
        {
            var chars = ArrayPool<char>.Shared.Rent(encryptdata.Length);
            try
            {
                decoded = keys.Cipher.DecryptBase64(chars.AsSpan(0, Encoding.UTF8.GetChars(encryptdata, chars)));
            }
            finally
            {
                ArrayPool<char>.Shared.Return(chars);
            }
        }
        else
        {
            var codec = ArrayPool<byte>.Shared.Rent(encryptdata.Length);
            try
            {
                var text = codec.AsSpan(0, encryptdata.Length);
                encryptdata.Replace(text, (byte)'@', (byte)'#');
                decoded = Codec.Decode(text, keys.Codec);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(codec);
            }
        }

        // Bytes that are not UTF-8 are read as the text form reads them, replacement characters and all.
        if (!Utf8.IsValid(decoded)) return Encoding.UTF8.GetBytes(UnescapeDecoded(Encoding.UTF8.GetString(decoded)));
        var escaped = decoded.AsSpan().TrimEnd((byte)0);
        if (escaped.IndexOfAny((byte)'%', (byte)'+') < 0) return decoded.AsMemory(0, escaped.Length);
        var unescaped = escaped[..UrlEscaping.Unescape(escaped)];
        return Utf8.IsValid(unescaped) ? decoded.AsMemory(0, unescaped.Length) : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(unescaped));
    }

    /// <summary>A reply body for a reply envelope's JSON text.</summary>
    public static byte[] EncodeReply(string json, bool aes, WireKeys keys)
    {
        ArgumentNullException.ThrowIfNull(json);
        return EncodeReply(Encoding.UTF8.GetBytes(json), aes, keys);
    }

    /// <summary>A reply body for the UTF-8 bytes of a reply envelope's JSON text.</summary>
    public static byte[] EncodeReply(ReadOnlySpan<byte> json, bool aes, WireKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var buffer = ArrayPool<byte>.Shared.Rent(UrlEscaping.EscapedLength(json));
        try
        {
            var escaped = buffer.AsSpan(0, UrlEscaping.Escape(json, buffer));
            if (aes) return keys.Cipher.EncryptToBase64(escaped);
            var codec = Codec.Encode(escaped, keys.Codec);
            using var gzipped = new MemoryStream(codec.Length + 32);
            using (var gzip = new GZipStream(gzipped, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(codec);
            return gzipped.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The text of a reply body, as the client reads it. AES text keeps the NUL characters of its zero padding;
    /// the reader of the JSON ignores them.
    /// </summary>
    /// <param name="maxInflatedBytes">The most a plain-mode body may inflate to.</param>
    /// <exception cref="InvalidDataException">A plain-mode body that is not gzip data.</exception>
    /// <exception cref="FormatException">A body that is not Base64 or codec text.</exception>
    /// <exception cref="ReplyTooLargeException">A plain-mode body inflating past the limit.</exception>
    public static string DecodeReply(byte[] body, bool aes, WireKeys keys, int maxInflatedBytes = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(keys);
        if (aes) return UrlEscaping.Unescape(keys.Cipher.Decrypt(Encoding.UTF8.GetString(body)));
        var inflated = Inflate(body, maxInflatedBytes);
        return UrlEscaping.Unescape(Encoding.UTF8.GetString(Codec.Decode(inflated, keys.Codec)));
    }

    private static string UnescapeDecoded(string escaped) => UrlEscaping.Unescape(escaped.TrimEnd('\0'));

    private static ArraySegment<byte> Inflate(byte[] body, int maxBytes)
    {
        using var compressed = new MemoryStream(body, writable: false);
        using var gzip = new GZipStream(compressed, CompressionMode.Decompress);
        using var plain = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = gzip.Read(chunk)) > 0)
        {
            // Checked before the write, so a bomb never holds more than the limit and one chunk.
            if (plain.Length + read > maxBytes) throw ReplyTooLargeException.Over(maxBytes);
            plain.Write(chunk, 0, read);
        }
        return new ArraySegment<byte>(plain.GetBuffer(), 0, (int)plain.Length);
    }
}
