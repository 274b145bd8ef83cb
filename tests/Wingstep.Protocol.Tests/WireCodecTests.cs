using System.Text;

namespace Wingstep.Protocol.Tests;

public class WireCodecTests
{
    private static readonly WireKeys Keys = new();

    private const string Json = "{\n  \"code\": 1,\n  \"msg\": \"金币 & #1 = 100% +\"\n}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parameters_and_replies_round_trip_in_both_modes(bool aes)
    {
        var encryptdata = WireCodec.EncodeParam(Json, aes, Keys);
        Assert.Equal(Json, WireCodec.DecodeParam(encryptdata, aes, Keys));
        Assert.Equal(Json, WireCodec.DecodeReply(WireCodec.EncodeReply(Json, aes, Keys), aes, Keys).TrimEnd('\0'));
    }

    [Fact]
    public void Codec_parameters_need_no_escaping_in_a_form_body()
    {
        var random = new Random(3);
        for (var i = 0; i < 50; i++)
        {
            var text = new string(Enumerable.Range(0, i * 7).Select(_ => (char)random.Next(1, 0x2FFF)).ToArray());
            var encryptdata = WireCodec.EncodeParam(text, aes: false, Keys);
            Assert.DoesNotContain(encryptdata, c => "&=+% #".Contains(c));
        }
    }

    [Fact]
    public void Parameters_are_the_escaped_json_encrypted()
    {
        Assert.Equal("1+C2b2buiaZ6C+5xSi0Q0uO7QmWQvPkTAEvwDLoO3GE=", WireCodec.EncodeParam("{\"a\": 1}", aes: true, Keys));
    }

    [Fact]
    public void A_plain_reply_that_is_not_gzip_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => WireCodec.DecodeReply(Encoding.ASCII.GetBytes("kKGIkKGIkKGIkKGI"), aes: false, Keys));
    }
}
