using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using Wingstep.Engine.Diagnostics;
using Wingstep.Protocol;

/// <summary>
/// The game's names for the wire functions of <see cref="Wingstep.Protocol"/> (the AES parameter cipher, the
/// codec, form-style URL escaping) with the keys of the deployment in force, and the millisecond timestamp.
/// All functions are safe on any thread.
/// </summary>
public static class NetTool
{
    public static readonly DateTime t19700101 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The encoding switch: AES when on, the codec when off. The request manager sets it once.</summary>
    public static bool useAes = true;

    public static string aesKey => Keys.AesKey;

    public static string aesIV => Keys.AesIV;

    public static byte placeHolder => Keys.Codec.PlaceHolder;

    public static ReadOnlySpan<byte> encodingTable => Keys.Codec.EncodingTable;

    public static ReadOnlySpan<byte> decodingTable => Keys.Codec.DecodingTable;

    private static WireKeys Keys => DeploymentSettings.Current.Keys;

    /// <summary>Milliseconds since the Unix epoch, now (UTC).</summary>
    public static long timestamp => ToTimestamp(DateTime.UtcNow);

    /// <summary>The epoch in the local time zone plus <paramref name="time"/> milliseconds.</summary>
    public static DateTime convertdatetimetoint(long time) => t19700101.ToLocalTime().AddMilliseconds(time);

    /// <summary>Form-style escaping of the UTF-8 bytes: space → "+", reserved, control and non-ASCII → %xx (lower case).</summary>
    [return: NotNullIfNotNull(nameof(param))]
    public static string? doescapeurl(string? param) => UrlEscaping.Escape(param);

    /// <summary>Form-style unescaping: "+" → space, %xx (either case) → that byte, read back as UTF-8.</summary>
    [return: NotNullIfNotNull(nameof(param))]
    public static string? unescapeurl(string? param) => UrlEscaping.Unescape(param);

    /// <summary>Codec text of a text's UTF-8 bytes, with "#" written as "@" so the text needs no escaping.</summary>
    public static string encodestring(string param) => Codec.EncodeText(param, Keys.Codec);

    /// <summary>Codec decoding of a text; an "@" decodes as symbol 0, not as "#".</summary>
    public static string decodestring(string param) => Codec.DecodeText(param, Keys.Codec);

    /// <summary>Codec encoding: Base64's layout (RFC 4648 §4) with the deployment's alphabet and padding.</summary>
    public static byte[] encodebyte(ReadOnlySpan<byte> data) => Codec.Encode(data, Keys.Codec);

    /// <summary>
    /// Codec decoding. Bytes of 128 and above are dropped first; other characters outside the alphabet (line
    /// breaks included) decode as symbol 0.
    /// </summary>
    /// <exception cref="FormatException">Fewer than four characters, or a length that is not a multiple of four.</exception>
    public static byte[] decodebyte(ReadOnlySpan<byte> data) => Codec.Decode(data, Keys.Codec);

    /// <summary>Encrypts the text's UTF-8 bytes, zero-padded to whole blocks, with AES-128-CBC; standard Base64.</summary>
    public static string EncodeAES(string text, string key, string iv) => CipherFor(key, iv).Encrypt(text);

    /// <summary>
    /// Decrypts standard Base64 AES-128-CBC text (the reply side of the client) after an error-level log line.
    /// The zero padding stays: the text may end in NUL characters.
    /// </summary>
    public static string DecodeAES(string text, string key, string iv)
    {
        // The line shows only the size: a reply can carry the login token, and anyone holding the build holds the key.
        Log.Error($"DecodeAES {text.Length}");
        return DecryptAES(text, key, iv);
    }

    /// <summary><see cref="DecodeAES"/> without its log line.</summary>
    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="CryptographicException">Not whole AES blocks.</exception>
    public static string DecryptAES(string text, string key, string iv) => CipherFor(key, iv).Decrypt(text);

    internal static void ResetClassWideState() => useAes = true;

    internal static long ToTimestamp(DateTime utc) =>
        (long)Math.Round((utc - t19700101).TotalMilliseconds, MidpointRounding.ToEven);

    // The deployment's own cipher is built once; other keys (tests, tools) get one of their own.
    private static AesCipher CipherFor(string key, string iv) =>
        key == Keys.AesKey && iv == Keys.AesIV ? Keys.Cipher : new AesCipher(key, iv);
}
