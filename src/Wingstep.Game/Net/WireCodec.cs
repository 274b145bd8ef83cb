using System.IO.Compression;
using System.Text;

/// <summary>
/// The protocol's encoded texts in both directions, so the game and the game service share one implementation:
/// the request parameter <c>encryptdata</c> (JSON → form escape → AES or codec) and the reply body
/// (JSON → form escape → AES Base64, or codec inside gzip). Key and IV come from the deployment settings unless
/// given: the game service takes its own from its configuration.
/// </summary>
public static class WireCodec
{
    /// <summary>The <c>encryptdata</c> value for a parameter object's JSON text.</summary>
    public static string EncodeParam(string json, bool aes, string? key = null, string? iv = null)
    {
        var escaped = NetTool.doescapeurl(json);
        return aes ? NetTool.EncodeAES(escaped, key ?? NetTool.aesKey, iv ?? NetTool.aesIV) : NetTool.encodestring(escaped);
    }

    /// <summary>
    /// The JSON text of an <c>encryptdata</c> value, read exactly as it stood in the form body ("+" is part of
    /// AES Base64 there, not a space). The codec form carries "@" for "#", which is put back first.
    /// </summary>
    /// <exception cref="FormatException">Not decodable in the given mode.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">AES text that is not whole blocks.</exception>
    public static string DecodeParam(string encryptdata, bool aes, string? key = null, string? iv = null)
    {
        var escaped = aes
            ? NetTool.DecryptAES(encryptdata, key ?? NetTool.aesKey, iv ?? NetTool.aesIV)
            : Encoding.UTF8.GetString(NetTool.decodebyte(Encoding.UTF8.GetBytes(encryptdata.Replace('@', '#'))));
        return NetTool.unescapeurl(escaped.TrimEnd('\0'));
    }

    /// <summary>A reply body for a reply envelope's JSON text.</summary>
    public static byte[] EncodeReply(string json, bool aes, string? key = null, string? iv = null)
    {
        var escaped = NetTool.doescapeurl(json);
        if (aes) return Encoding.UTF8.GetBytes(NetTool.EncodeAES(escaped, key ?? NetTool.aesKey, iv ?? NetTool.aesIV));
        var codec = NetTool.encodebyte(Encoding.UTF8.GetBytes(escaped));
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(codec);
        return buffer.ToArray();
    }

    /// <summary>
    /// The text of a reply body, as the client reads it. AES text keeps the NUL characters of its zero
    /// padding; the reader of the JSON ignores them.
    /// </summary>
    /// <exception cref="InvalidDataException">A plain-mode body that is not gzip data.</exception>
    /// <exception cref="FormatException">A body that is not Base64 or codec text.</exception>
    public static string DecodeReply(byte[] body, bool aes, string? key = null, string? iv = null)
    {
        if (aes) return NetTool.unescapeurl(NetTool.DecodeAES(Encoding.UTF8.GetString(body), key ?? NetTool.aesKey, iv ?? NetTool.aesIV));
        using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        return NetTool.unescapeurl(Encoding.UTF8.GetString(NetTool.decodebyte(plain.GetBuffer().AsSpan(0, (int)plain.Length))));
    }
}
