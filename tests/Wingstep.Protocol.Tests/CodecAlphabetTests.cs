namespace Wingstep.Protocol.Tests;

public class CodecAlphabetTests
{
    private static readonly string[] Good = ["4#8_1.9036275", "qWeRtYuIoPaSd", "FgHjKlZxCvBnM", "QwErTyUiOpAsD", "fGhJkLzXcVbNm"];

    [Fact]
    public void Pieces_are_interleaved_one_character_at_a_time_and_the_padding_taken_out()
    {
        var codec = new CodecAlphabet(Good, '.');
        Assert.Equal("4qFQf#WgwG8eHEh_RjrJ1tKTkYlyL9uZUz0IxiX3oCOc6PvpV2aBAb7SnsN5dMDm", System.Text.Encoding.ASCII.GetString(codec.EncodingTable));
        Assert.Equal((byte)'.', codec.PlaceHolder);
    }

    public static TheoryData<string[], char> Bad => new()
    {
        { Good[..4], '.' },                                                                    // four pieces
        { ["4#8_1.903627", .. Good[1..]], '.' },                                                // a short piece
        { Good, '!' },                                                                         // padding not among them
        { ["4#8_1.9036274", .. Good[1..]], '.' },                                               // "4" twice
        { ["4@8_1.9036275", .. Good[1..]], '.' },                                               // "@" instead of "#"
        { ["4#8+1.9036275", .. Good[1..]], '.' },                                               // "+" does not survive a form body
        { ["4#8_1=9036275", .. Good[1..]], '=' },                                               // nor "=" as padding
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Unusable_alphabets_are_refused_with_a_reason(string[] pieces, char padding)
    {
        var error = Assert.Throws<ArgumentException>(() => new CodecAlphabet(pieces, padding));
        Assert.False(string.IsNullOrEmpty(error.Message));
        Assert.Throws<ArgumentException>(() => new WireKeys { CodecPieces = pieces, CodecPadding = padding }.Codec);
    }
}
