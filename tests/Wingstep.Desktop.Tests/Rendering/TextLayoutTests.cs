/*
 * Checks how TextLayout wraps text, using a fixed-width Advance callback in place of a real font.
 * Build lays out the runs, then the tests read back line texts, line ranges and glyph colours. A
 * line range is a start and a count into one glyph list, which ties a line to the colours of its
 * glyphs.
 */
using Wingstep.Desktop.Rendering;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Tests.Rendering;

public sealed class TextLayoutTests
{
    // Every character is 10 units wide at size 10, so widths in the cases below are character counts × 10.
    private static float Advance(int codepoint, float size) => size;

    /// <summary>
    /// At width 100 the 11 characters of "tap to jump" need 110, so the line breaks at the last
    /// space that fits and that space is dropped. At 60, "tap to" fits exactly, so the limit is
    /// inclusive. At 5 not even one glyph fits, yet each line still takes one.
    /// </summary>
    [Theory]
    [InlineData("Wingstep", 200f, new[] { "Wingstep" })]
    [InlineData("tap to jump", 110f, new[] { "tap to jump" })]
    [InlineData("tap to jump", 100f, new[] { "tap to", "jump" })]
    [InlineData("tap to jump", 60f, new[] { "tap to", "jump" })]
    [InlineData("tap to jump", 50f, new[] { "tap", "to", "jump" })]
    [InlineData("unbreakable", 40f, new[] { "unbr", "eaka", "ble" })]
    [InlineData("轻点跳跃开始", 40f, new[] { "轻点跳跃", "开始" })]
    [InlineData("one\ntwo", 200f, new[] { "one", "two" })]
    [InlineData("a\n\nb", 200f, new[] { "a", "", "b" })]
    [InlineData("", 200f, new[] { "" })]
    [InlineData("ab", 5f, new[] { "a", "b" })]
    public void Lines_break_at_line_feeds_then_spaces_then_anywhere(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build([new TextRun(text, Color.White)], 10f, width, Advance);
        Assert.Equal(expected, layout.LineTexts());
        Assert.All(Enumerable.Range(0, layout.LineCount), l => Assert.Equal(layout.LineAt(l).Count * 10f, layout.LineAt(l).Width));
    }

    [Fact]
    public void Run_colours_stay_with_their_glyphs_across_a_break()
    {
        var yellow = new Color(1f, 0.9f, 0f);
        var layout = new TextLayout();
        // All eight characters need 80 units, over the limit of 55, so the break falls on the
        // space that ends the white run.
        layout.Build([new TextRun("coins ", Color.White), new TextRun("25", yellow)], 10f, 55f, Advance);

        Assert.Equal(["coins", "25"], layout.LineTexts());
        var second = layout.LineAt(1);
        Assert.All(Enumerable.Range(second.Start, second.Count), i => Assert.Equal(yellow, layout.GlyphAt(i).Color));
        Assert.Equal(Color.White, layout.GlyphAt(0).Color);
    }
}
