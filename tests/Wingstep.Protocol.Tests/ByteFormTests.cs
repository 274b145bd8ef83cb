using System.IO.Compression;
using System.Text;

namespace Wingstep.Protocol.Tests;

/// <summary>
/// The byte forms of the wire steps, which the service runs on request and reply bytes, against the text forms
/// the game runs: the same bytes out, the same inputs refused.
/// </summary>
public class ByteFormTests
{
    private static readonly WireKeys Keys = new();

    // Spaces, reserved characters, controls, DEL, CJK, an emoji and a lone surrogate (written as U+FFFD).
    private const string Awkward = "{\"code\":0,\"msg\":\"Not enough gems: 5 needed, 2 left. 金币 & #1 = 100% + <a href='x'>\t\u0001\u007f 😀 \ud800 ~`|^[]{}\\\\\"}";

    // What the wire carried for that text before the byte forms existed.
    private const string AwkwardAes = "moplUOXXnivJ5aqQB53P7FZTanLFJNmTcHtj/wSJY5qJxtofbK4AshFn1sWI8aNYKphoqXQ93AQDS6cG+tVvy3cs9yjzh1rtLrDQPq3DNkyg4jEm3CMxObaEjXm+Mj5IFm4ybeZDb0XyPfP/5FyjcP/WoGqjcgZBlY708Z49pwQCOpWU72FGf5Cz3loZmAJKfbLzmhp2hECxShRMwFS3bmYfVJ5qQ7m1qoHb9G5xmPW0b8bGebKyl1lzFyHlmVPC2Zt8sTJcd3A7JQp5bXhSuw==";
    private const string AwkwardCodec = "GJ90GJwak7MxYr1aH01BkJ4iHXHiHIGPL7LiHIwiH7fiHIGhySRcYKsp9K9o879iyTHiH7fcErPvYKtxYKRiHXHcH0P6YKYAe06iYJxihQLihJfiYJ1ikIUihQfcGJw78a1aHBfcGJEx8BfVHF1aEr6iHXwcGJEIkrPoLXtXGJExGJwSuF1aEa1BYr1Vhr1VHr1SY06iYI4ihKkihJUihQ4cGKtXGKGXGKGx8SniEI4iE7HiEK1iEKwiEKRiE7wiE7RiEKHiEKHiHIwiE7R.";

    [Fact]
    public void Parameters_and_replies_keep_their_bytes()
    {
        Assert.Equal(AwkwardAes, WireCodec.EncodeParam(Awkward, aes: true, Keys));
        Assert.Equal(AwkwardCodec, WireCodec.EncodeParam(Awkward, aes: false, Keys));
        Assert.Equal(AwkwardAes, Encoding.ASCII.GetString(WireCodec.EncodeReply(Awkward, aes: true, Keys)));
        using var gzip = new GZipStream(new MemoryStream(WireCodec.EncodeReply(Awkward, aes: false, Keys)), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gzip.CopyTo(inflated);
        Assert.Equal(AwkwardCodec, Encoding.ASCII.GetString(inflated.ToArray()));
    }

    /// <summary>Payloads as they decode (escaped JSON, or worse), each sent in both modes.</summary>
    private static readonly Dictionary<string, byte[]> Payloads = new()
    {
        ["escaped JSON"] = Encoding.UTF8.GetBytes(UrlEscaping.Escape("{\n  \"msg\": \"金币 & #1 = 100% +\"\n}")),
        ["unescaped JSON"] = "{\"gem\":1}"u8.ToArray(),
        ["escape to bytes that are not UTF-8"] = "{\"a\":\"%ff%fe\"}"u8.ToArray(),
        ["escape cutting a character"] = "{\"a\":\"%e9%87\"}"u8.ToArray(),
        ["broken escapes"] = "{\"a\":\"% %4 %zz %%41 %\"}"u8.ToArray(),
        ["pluses only"] = "+++"u8.ToArray(),
        ["trailing NULs"] = "{\"a\":1}\0\0\0"u8.ToArray(),
        ["NUL inside"] = "{\"a\":\"x\0y\"}\0"u8.ToArray(),
        ["byte order mark"] = "\uFEFF{\"a\":1}"u8.ToArray(),
        ["bytes that are not UTF-8"] = [(byte)'{', 0xC3, 0x28, (byte)'}'],
        ["not UTF-8 with escapes and NULs"] = [0xFF, (byte)'%', (byte)'4', (byte)'1', (byte)'+', 0, 0],
        ["nothing"] = [],
    };

    /// <summary>encryptdata texts that are not what either mode writes.</summary>
    private static readonly string[] OddTexts =
    [
        "", "%%%%", "abc", "    ", "YWJj ZGVm", "YWJjZGVmZ2hpamtsbW5vcA==\n", "@@@@", "金金金金", "AAAA====", "AAA=", "A===",
        "1+C2b2buiaZ6C+5xSi0Q0uO7QmWQvPkTAEvwDLoO3GE=", "1+C2b2buiaZ6C+5x Si0Q0uO7QmWQvPkTAEvwDLoO3GE=", "4.....", "qWeR.",
    ];

    public static TheoryData<string, bool> Encryptdata()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var aes in new[] { false, true })
        {
            foreach (var payload in Payloads.Values) cases.Add(Encrypt(payload, aes), aes);
            foreach (var text in OddTexts) cases.Add(text, aes);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Encryptdata))]
    public void Encryptdata_bytes_decode_to_the_bytes_of_the_text_decoding(string encryptdata, bool aes)
    {
        Assert.Equal(Outcome(() => Encoding.UTF8.GetBytes(WireCodec.DecodeParam(encryptdata, aes, Keys))),
            Outcome(() => WireCodec.DecodeParam(Encoding.UTF8.GetBytes(encryptdata), aes, Keys).ToArray()));
    }

    [Fact]
    public void Escaping_bytes_writes_the_text_escaping()
    {
        var random = new Random(11);
        for (var i = 0; i < 200; i++)
        {
            var text = new string(Enumerable.Range(0, random.Next(0, 60)).Select(_ => (char)random.Next(0, 0xFFFF)).ToArray());
            var utf8 = Encoding.UTF8.GetBytes(text);
            var escaped = new byte[UrlEscaping.EscapedLength(utf8)];
            Assert.Equal(escaped.Length, UrlEscaping.Escape(utf8, escaped));
            Assert.Equal(UrlEscaping.Escape(text), Encoding.ASCII.GetString(escaped));
        }
    }

    /// <summary>The payload as each mode carries it: AES Base64, or codec text with "@" for "#".</summary>
    private static string Encrypt(byte[] payload, bool aes) =>
        aes
            ? Encoding.ASCII.GetString(Keys.Cipher.EncryptToBase64(payload))
            : Encoding.ASCII.GetString(Codec.Encode(payload, Keys.Codec)).Replace('#', '@');

    private static string Outcome(Func<byte[]> decode)
    {
        try
        {
            return Convert.ToHexString(decode());
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }
}
