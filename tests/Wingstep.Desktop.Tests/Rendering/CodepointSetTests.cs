/*
 * Checks the set that collects the characters for font baking: Add takes codepoints in any order,
 * and ToArray returns them ascending without repeats, with extras appended.
 */
using Wingstep.Desktop.Rendering;

namespace Wingstep.Desktop.Tests.Rendering;

public sealed class CodepointSetTests
{
    // Fonts are baked in this order, so it must be ascending and without repeats, whatever the order texts came in.
    [Theory]
    [InlineData(new[] { 63 }, new[] { 63 })]
    [InlineData(new[] { 66, 65, 67, 65, 66 }, new[] { 65, 66, 67 })]
    [InlineData(new[] { 0x8DF3, 32, 0x1F600, 32, 0x8DF3, 126 }, new[] { 32, 126, 0x8DF3, 0x1F600 })]
    public void Codepoints_come_out_ascending_once_each(int[] added, int[] expected)
    {
        var set = new CodepointSet();
        // ToArray runs the adds now; a lazy Select would leave the set empty for the next check.
        var firsts = added.Select(set.Add).ToArray();

        Assert.Equal(expected, set.ToArray());
        // Add returns true only for a first occurrence: 66, 65, 67, 65, 66 gives three times true,
        // then twice false.
        Assert.Equal(added.Select((c, i) => Array.IndexOf(added, c) == i), firsts);
        Assert.Equal(expected.Length, set.Count);
    }

    [Fact]
    public void Grows_past_its_first_room_and_puts_extras_last()
    {
        var set = new CodepointSet();
        var descending = Enumerable.Range(0x4E00, 500).Reverse().ToArray();
        foreach (var c in descending) set.Add(c);

        // The question mark is a lower codepoint than the rest, yet as an extra it stays at the
        // end.
        Assert.Equal([.. descending.Order(), '?'], set.ToArray('?'));
    }
}
