/*
 * Pins the text and byte conversions of NetTool: URL escaping, a base64 variant with its own
 * alphabet, AES with zero padding, and millisecond timestamps. Expected values come from outside
 * the class, either fixed vectors made with command-line tools or the .NET base64 encoder, so an
 * error made alike in encoding and decoding still shows. Several tests fix behaviour where a round
 * trip does not give back the input, such as padding left in place and the replaced hash.
 */
using System.Security.Cryptography;
using System.Text;

namespace Wingstep.Game.Tests.Net;

public class NetToolTests
{
    /// <summary>
    /// Base64 symbols in value order; the index of a character here is its position in
    /// NetTool.encodingTable.
    /// </summary>
    private const string StandardAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

    /// <summary>
    /// Each row is checked in both directions. A space becomes "+", so a real plus must be written
    /// as %2b or it would come back as a space. Non-ASCII text is escaped per UTF-8 byte: "é" gives
    /// two escapes and "金" three.
    /// </summary>
    [Theory]
    [InlineData("{", "%7b")]
    [InlineData("\"", "%22")]
    [InlineData(":", "%3a")]
    [InlineData("a b", "a+b")]
    [InlineData("azAZ09-._~*()", "azAZ09-._~*()")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("\n\u007f", "%0a%7f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("金", "%e9%87%91")]
    [InlineData("", "")]
    public void Escaping_writes_reserved_control_and_non_ascii_bytes_as_lower_case_hex(string text, string escaped)
    {
        Assert.Equal(escaped, NetTool.doescapeurl(text));
        Assert.Equal(text, NetTool.unescapeurl(escaped));
    }

    [Fact]
    public void Escaping_keeps_an_absent_text_absent() => Assert.Null(NetTool.doescapeurl(null));

    /// <summary>
    /// A percent sign without two hex digits after it is copied as it stands, while a plus beside
    /// it still turns into a space. %ff is a valid escape but not valid UTF-8 on its own, so it
    /// decodes to U+FFFD.
    /// </summary>
    [Theory]
    [InlineData("plain-text_without.escapes", "plain-text_without.escapes")]
    [InlineData("%7B%7d", "{}")]
    [InlineData("100%", "100%")]
    [InlineData("%zz+%4", "%zz %4")]
    [InlineData("%ff", "\ufffd")]
    public void Unescaping_decodes_either_case_and_copies_what_is_not_an_escape(string text, string expected)
    {
        Assert.Equal(expected, NetTool.unescapeurl(text));
    }

    [Fact]
    public void Unescaping_a_text_without_escapes_returns_the_same_instance()
    {
        var text = "abc";
        Assert.Same(text, NetTool.unescapeurl(text));
    }

    // Each vector: printf '%s' TEXT | base64 -w0 | tr 'A-Za-z0-9+/=' "<encodingTable>."  (coreutils, independent of this code)
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "kR..")]
    [InlineData("ab", "kKw.")]
    [InlineData("abc", "kKGI")]
    [InlineData("pay", "LW#s")]
    [InlineData("{\"code\": 1}", "uaGIy7jiwIoUHTA.")]
    [InlineData("Wingstep 金币 #?", "t7ivYSEAYT4UNkujsy0qwFHm")]
    public void Codec_matches_known_vectors_and_round_trips(string text, string codec)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal(codec, Encoding.ASCII.GetString(NetTool.encodebyte(bytes)));
        // Empty input encodes to empty text, but decodebyte throws on empty text, so that row is
        // checked one way only.
        if (bytes.Length > 0) Assert.Equal(bytes, NetTool.decodebyte(Encoding.ASCII.GetBytes(codec)));
    }

    /// <summary>
    /// The fixed seed makes each run use the same data. Lengths 0 to 199 cover every remainder of
    /// division by three, and so endings with no, one and two placeholders.
    /// </summary>
    [Fact]
    public void Codec_is_base64_with_the_alphabet_mapped_for_every_length_and_byte_value()
    {
        var table = NetTool.encodingTable.ToArray();
        var random = new Random(7);
        for (var length = 0; length < 200; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            var mapped = Convert.ToBase64String(data)
                .Select(c => c == '=' ? NetTool.placeHolder : table[StandardAlphabet.IndexOf(c)])
                .ToArray();
            Assert.Equal(mapped, NetTool.encodebyte(data));
            if (length > 0) Assert.Equal(data, NetTool.decodebyte(mapped));
        }
    }

    [Fact]
    public void The_alphabet_is_form_safe_and_holds_the_hash_but_not_the_stand_in()
    {
        var table = NetTool.encodingTable.ToArray();
        Assert.Equal(64, table.Distinct().Count());
        Assert.All(table, b => Assert.True(b < 128));
        Assert.Contains((byte)'#', table);
        Assert.DoesNotContain(NetTool.placeHolder, table);
        // These characters have a meaning in form data or, like "@", replace the hash in the text
        // form, so neither the symbols nor the placeholder may use them.
        foreach (var c in "&=+% @") Assert.DoesNotContain((byte)c, table.Append(NetTool.placeHolder));
        // decodingTable must be the exact inverse of encodingTable; changing a symbol in one table
        // means changing the other.
        for (var i = 0; i < 64; i++) Assert.Equal(i, NetTool.decodingTable[table[i]]);
    }

    [Fact]
    public void Codec_text_form_replaces_the_hash_and_decoding_does_not_put_it_back()
    {
        Assert.Equal("LW@s", NetTool.encodestring("pay"));
        // "@" is no symbol: it decodes as value 0, so the text does not come back.
        Assert.NotEqual("pay", NetTool.decodestring("LW@s"));
        Assert.Equal("pay", NetTool.decodestring("LW#s"));
    }

    [Fact]
    public void Decoding_drops_bytes_of_128_and_above_but_reads_a_line_feed_as_symbol_zero()
    {
        // With 0xC3, 0x80 and 0xFF dropped, the four bytes "kKGI" remain, a whole group that
        // decodes to "abc".
        var withHighBytes = new byte[] { (byte)'k', 0xC3, (byte)'K', 0x80, (byte)'G', (byte)'I', 0xFF };
        Assert.Equal("abc"u8.ToArray(), NetTool.decodebyte(withHighBytes));

        // "c" is 0x63, binary 01100011. Its low six bits become zero, which leaves 01000000, the
        // 0x40 expected below; the second group is unaffected.
        var withLineFeed = Encoding.ASCII.GetBytes("kKG\nkKGI");
        // "\n" stands where "I" (the low six bits of "c") stood: those bits come out as zero.
        Assert.Equal(new byte[] { (byte)'a', (byte)'b', 0x40, (byte)'a', (byte)'b', (byte)'c' }, NetTool.decodebyte(withLineFeed));
    }

    /// <summary>
    /// The rows have 0, 3 and 5 symbols: a codec text needs at least one group, and a length
    /// divisible by four.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("kR.")]
    [InlineData("kKGIk")]
    public void Decoding_rejects_text_that_is_not_whole_groups(string codec)
    {
        Assert.Throws<FormatException>(() => NetTool.decodebyte(Encoding.ASCII.GetBytes(codec)));
    }

    // Key "Tq8wLm2ZxRb4NvYe" = 547138774c6d325a785262344e765965, IV "p7JdK3sHa9UcWf2G" = 70374a644b3373486139556357663247.
    // Each vector: { printf TEXT; head -c PAD /dev/zero; } | openssl enc -aes-128-cbc -nopad -K 5471…5965 -iv 7037…3247 | base64 -w0
    [Theory]
    [InlineData("0123456789abcdef", "qw15iGvujPMSIW/yBnZ86t==")]                                  // PAD 0
    [InlineData("0123456789abcdefg", "qw96qJhuiALMTS/iLvF56lDK4zFCgLmaIRALN8Siapt=")]              // PAD 15
    [InlineData("%7b%22a%22%3a+1%7d", "1+C2b2buiaZ6C+5xSi0Q0uO7QmWQvPkTAEvwDLoO3GE=")]             // PAD 14
    [InlineData("金币", "dp2QERPA0ExJKqm8sNXOrw==")]                                              // PAD 10
    [InlineData("", "")]
    public void AES_matches_openssl_and_decrypts_to_the_text_with_its_zero_padding(string text, string cipher)
    {
        Assert.Equal(cipher, NetTool.EncodeAES(text, NetTool.aesKey, NetTool.aesIV));
        // The outer remainder matters for full blocks: 16 bytes give 16 - 0 = 16, reduced to 0, so
        // no extra block is added. 17 bytes give 15.
        var padding = (16 - Encoding.UTF8.GetByteCount(text) % 16) % 16;
        // Decryption does not strip the padding, so callers get the trailing zero characters along
        // with the text.
        Assert.Equal(text + new string('\0', padding), NetTool.DecryptAES(cipher, NetTool.aesKey, NetTool.aesIV));
    }

    // Key "Key10chars" zero-filled = 4b657931306368617273000000000000:
    // { printf hello; head -c 11 /dev/zero; } | openssl enc -aes-128-cbc -nopad -K 4b657931306368617273000000000000 -iv 7037…3247 | base64 -w0
    [Theory]
    [InlineData("Key10chars", "GGs10FS8rA/+EzHEWhFbkA==")]
    [InlineData("Tq8wLm2ZxRb4NvYe", "82H1Z+CibWgt8rjYvkfH7W==")]
    [InlineData("Tq8wLm2ZxRb4NvYeXXXX", "82H1Z+CibWgt8rjYvkfH7W==")]
    public void AES_key_text_is_cut_or_zero_filled_to_sixteen_bytes(string key, string cipher)
    {
        // The 16 and 20 character keys share their first sixteen and give the same ciphertext,
        // which shows that the rest is ignored.
        Assert.Equal(cipher, NetTool.EncodeAES("hello", key, NetTool.aesIV));
    }

    [Fact]
    public void AES_decoding_skips_white_space_and_rejects_what_is_not_ciphertext()
    {
        // Compares only the start because eleven zero characters follow the five of "hello".
        Assert.StartsWith("hello", NetTool.DecryptAES("82H4Q+Erb Wic5zp\r\nFyvsZ0Q==", NetTool.aesKey, NetTool.aesIV));
        Assert.Throws<FormatException>(() => NetTool.DecryptAES("not base64!", NetTool.aesKey, NetTool.aesIV));
        // This is valid base64 but decodes to five bytes, less than one AES block, so the failure
        // comes from the cipher and not from the text decoding.
        Assert.Throws<CryptographicException>(() => NetTool.DecryptAES("aGVsbG8=", NetTool.aesKey, NetTool.aesIV));
    }

    /// <summary>
    /// A half goes to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2.
    /// </summary>
    [Theory]
    [InlineData(1500.0, 1500)]
    [InlineData(0.5, 0)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    public void Timestamp_rounds_milliseconds_half_to_even(double milliseconds, long expected)
    {
        // Ticks carry the halves exactly, as 0.5 ms is 5000 ticks, so the rounding under test
        // happens only in ToTimestamp.
        var at = NetTool.t19700101.AddTicks((long)(milliseconds * TimeSpan.TicksPerMillisecond));
        Assert.Equal(expected, NetTool.ToTimestamp(at));
    }
}
