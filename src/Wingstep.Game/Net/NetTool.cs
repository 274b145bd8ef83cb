using System.Diagnostics.CodeAnalysis;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using Wingstep.Engine.Diagnostics;

/// <summary>
/// Every encoding the network layer puts on the wire or reads from it: the AES parameter cipher, the codec
/// (Base64's bit layout with the deployment's own alphabet and padding), form-style URL escaping, the
/// millisecond timestamp and the reachability queries. The game service uses the same functions, so both
/// sides share one implementation; nothing here but <see cref="DecodeAES"/>'s log line touches the engine.
/// All functions are safe on any thread.
/// </summary>
public static class NetTool
{
    public static readonly DateTime t19700101 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The encoding switch: AES when on, the codec when off. The request manager sets it once.</summary>
    public static bool useAes = true;

    // The 25 reserved characters that form escaping writes as %xx besides controls and non-ASCII bytes.
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private static readonly bool[] Escaped = BuildEscapeTable();

    /// <summary>Where the reachability state comes from; the desktop host or a test may replace it.</summary>
    public static Func<NetworkReachability> ReachabilityQuery { get; set; } = QueryInterfaces;

    public static string aesKey => DeploymentSettings.Current.AesKey;

    public static string aesIV => DeploymentSettings.Current.AesIV;

    public static byte placeHolder => DeploymentSettings.Current.Codec.PlaceHolder;

    public static ReadOnlySpan<byte> encodingTable => DeploymentSettings.Current.Codec.EncodingTable;

    public static ReadOnlySpan<byte> decodingTable => DeploymentSettings.Current.Codec.DecodingTable;

    /// <summary>Milliseconds since the Unix epoch, now (UTC).</summary>
    public static long timestamp => ToTimestamp(DateTime.UtcNow);

    public static bool isconnect => ReachabilityQuery() != NetworkReachability.NotReachable;

    public static bool isdatanetwork => ReachabilityQuery() == NetworkReachability.ReachableViaCarrierDataNetwork;

    public static bool isareanetwork => ReachabilityQuery() == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The epoch in the local time zone plus <paramref name="time"/> milliseconds.</summary>
    public static DateTime convertdatetimetoint(long time) => t19700101.ToLocalTime().AddMilliseconds(time);

    /// <summary>Form-style escaping of the UTF-8 bytes: space → "+", reserved, control and non-ASCII → %xx (lower case).</summary>
    [return: NotNullIfNotNull(nameof(param))]
    public static string? doescapeurl(string? param)
    {
        if (string.IsNullOrEmpty(param)) return param;
        var bytes = Encoding.UTF8.GetBytes(param);
        var length = 0;
        foreach (var b in bytes) length += Escaped[b] ? 3 : 1;
        return string.Create(length, bytes, static (span, bytes) =>
        {
            var j = 0;
            foreach (var b in bytes)
            {
                if (b == ' ')
                {
                    span[j++] = '+';
                }
                else if (Escaped[b])
                {
                    span[j++] = '%';
                    span[j++] = "0123456789abcdef"[b >> 4];
                    span[j++] = "0123456789abcdef"[b & 0xF];
                }
                else
                {
                    span[j++] = (char)b;
                }
            }
        });
    }

    /// <summary>Form-style unescaping: "+" → space, %xx (either case) → that byte, read back as UTF-8.</summary>
    [return: NotNullIfNotNull(nameof(param))]
    public static string? unescapeurl(string? param)
    {
        if (param is null || (!param.Contains('%') && !param.Contains('+'))) return param;
        var bytes = Encoding.UTF8.GetBytes(param);
        var output = new byte[bytes.Length];
        var n = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (b == '+')
            {
                output[n++] = (byte)' ';
            }
            else if (b == '%' && i + 2 < bytes.Length && HexValue(bytes[i + 1]) is var hi and >= 0 && HexValue(bytes[i + 2]) is var lo and >= 0)
            {
                output[n++] = (byte)((hi << 4) | lo);
                i += 2;
            }
            else
            {
                output[n++] = b;
            }
        }
        return Encoding.UTF8.GetString(output, 0, n);
    }

    /// <summary>Codec text of a text's UTF-8 bytes, with "#" written as "@" so the text needs no escaping.</summary>
    public static string encodestring(string param)
    {
        var encoded = encodebyte(Encoding.UTF8.GetBytes(param));
        return string.Create(encoded.Length, encoded, static (span, encoded) =>
        {
            for (var i = 0; i < encoded.Length; i++) span[i] = encoded[i] == '#' ? '@' : (char)encoded[i];
        });
    }

    /// <summary>Codec decoding of a text; an "@" decodes as symbol 0, not as "#".</summary>
    public static string decodestring(string param) => Encoding.UTF8.GetString(decodebyte(Encoding.UTF8.GetBytes(param)));

    /// <summary>Codec encoding: Base64's layout (RFC 4648 §4) with the deployment's alphabet and padding.</summary>
    public static byte[] encodebyte(ReadOnlySpan<byte> data)
    {
        var codec = DeploymentSettings.Current.Codec;
        var table = codec.EncodingTable;
        var pad = codec.PlaceHolder;
        var output = new byte[(data.Length + 2) / 3 * 4];
        var full = data.Length - data.Length % 3;
        var j = 0;
        for (var i = 0; i < full; i += 3)
        {
            int b0 = data[i], b1 = data[i + 1], b2 = data[i + 2];
            output[j] = table[b0 >> 2];
            output[j + 1] = table[((b0 << 4) | (b1 >> 4)) & 0x3F];
            output[j + 2] = table[((b1 << 2) | (b2 >> 6)) & 0x3F];
            output[j + 3] = table[b2 & 0x3F];
            j += 4;
        }
        switch (data.Length - full)
        {
            case 1:
            {
                int b0 = data[full];
                output[j] = table[b0 >> 2];
                output[j + 1] = table[(b0 << 4) & 0x30];
                output[j + 2] = pad;
                output[j + 3] = pad;
                break;
            }
            case 2:
            {
                int b0 = data[full], b1 = data[full + 1];
                output[j] = table[b0 >> 2];
                output[j + 1] = table[((b0 << 4) | (b1 >> 4)) & 0x3F];
                output[j + 2] = table[(b1 << 2) & 0x3C];
                output[j + 3] = pad;
                break;
            }
        }
        return output;
    }

    /// <summary>
    /// Codec decoding. Bytes of 128 and above are dropped first; other characters outside the alphabet (line
    /// breaks included) decode as symbol 0.
    /// </summary>
    /// <exception cref="FormatException">Fewer than four characters, or a length that is not a multiple of four.</exception>
    public static byte[] decodebyte(ReadOnlySpan<byte> data)
    {
        var codec = DeploymentSettings.Current.Codec;
        var kept = discardnonbase64bytes(data, codec.PlaceHolder);
        var n = kept.Length;
        if (n < 4) throw new FormatException($"Codec text of {n} characters is too short.");
        if (n % 4 != 0) throw new FormatException($"Codec text of {n} characters is not a whole number of groups.");

        var pad = codec.PlaceHolder;
        var table = codec.DecodingTable;
        var trim = kept[n - 2] == pad ? 2 : kept[n - 1] == pad ? 1 : 0;
        var output = new byte[n / 4 * 3 - trim];
        var j = 0;
        for (var i = 0; i < n; i += 4)
        {
            int s0 = table[kept[i]], s1 = table[kept[i + 1]], s2 = table[kept[i + 2]], s3 = table[kept[i + 3]];
            var last = i + 4 == n;
            output[j++] = (byte)((s0 << 2) | (s1 >> 4));
            if (last && kept[i + 2] == pad) break;
            output[j++] = (byte)((s1 << 4) | (s2 >> 2));
            if (last && kept[i + 3] == pad) break;
            output[j++] = (byte)((s2 << 6) | s3);
        }
        return output;
    }

    /// <summary>Encrypts the text's UTF-8 bytes, zero-padded to whole blocks, with AES-128-CBC; standard Base64.</summary>
    public static string EncodeAES(string text, string key, string iv)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var padded = new byte[(plain.Length + 15) / 16 * 16];
        plain.CopyTo(padded, 0);
        using var aes = CreateAes(key);
        return Convert.ToBase64String(aes.EncryptCbc(padded, Encoding.UTF8.GetBytes(iv), PaddingMode.None));
    }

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

    /// <summary><see cref="DecodeAES"/> without its log line, for the service side.</summary>
    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="CryptographicException">Not whole AES blocks.</exception>
    public static string DecryptAES(string text, string key, string iv)
    {
        var cipher = Convert.FromBase64String(text);
        using var aes = CreateAes(key);
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, Encoding.UTF8.GetBytes(iv), PaddingMode.None));
    }

    internal static void ResetClassWideState()
    {
        useAes = true;
        ReachabilityQuery = QueryInterfaces;
    }

    internal static long ToTimestamp(DateTime utc) =>
        (long)Math.Round((utc - t19700101).TotalMilliseconds, MidpointRounding.ToEven);

    internal static bool isvalidbase64byte(byte b, byte pad) => b == pad || b < 128;

    internal static ReadOnlySpan<byte> discardnonbase64bytes(ReadOnlySpan<byte> data, byte pad)
    {
        if (System.Text.Ascii.IsValid(data)) return data;
        var kept = new byte[data.Length];
        var n = 0;
        foreach (var b in data)
        {
            if (isvalidbase64byte(b, pad)) kept[n++] = b;
        }
        return kept.AsSpan(0, n);
    }

    private static Aes CreateAes(string key)
    {
        // The key text is cut or zero-filled to exactly 128 bits.
        var keyBytes = new byte[16];
        var utf8 = Encoding.UTF8.GetBytes(key);
        utf8.AsSpan(0, Math.Min(16, utf8.Length)).CopyTo(keyBytes);
        var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool[] BuildEscapeTable()
    {
        var table = new bool[256];
        for (var b = 0; b < 256; b++) table[b] = b < 0x20 || b > 0x7E || Reserved.Contains((char)b);
        return table;
    }

    private static NetworkReachability QueryInterfaces()
    {
        // A desktop has no carrier data path to tell apart: any working interface counts as a local network.
        return NetworkInterface.GetIsNetworkAvailable()
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;
    }
}
