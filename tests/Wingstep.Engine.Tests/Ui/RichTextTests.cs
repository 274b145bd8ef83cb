/*
 * Pins down how colour tags in a label's text become runs of one colour each. A table of texts
 * goes through a Label, and Describe and Hex write the runs back as short strings to compare.
 * Another test changes text and colour after the runs were read, and the last feeds random tag
 * fragments straight to RichText.Parse.
 */
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

public class RichTextTests
{
    /// <summary>
    /// Alpha 0.5 is 127.5 of 255, which Byte rounds to 128, hence the 80 that ends the expected
    /// colours whose tag gives no alpha.
    /// </summary>
    private static readonly Color Base = new(0.2f, 0.4f, 0.6f, 0.5f);

    // Expected runs as "text|colour" joined by "¦"; "base" is the label's colour, a hex colour without alpha keeps
    // the label's alpha.
    [Theory]
    [InlineData("plain", "plain|base")]
    [InlineData("<color=#EBFF00>5</color>", "5|#EBFF0080")]
    [InlineData("x <color=#FF0000>5</color>/5", "x |base¦5|#FF000080¦/5|base")]
    [InlineData("a<color=#FF0000>b<color=#00FF00>c</color>d</color>e", "a|base¦b|#FF000080¦c|#00FF0080¦d|#FF000080¦e|base")]
    [InlineData("<color=#FF000033>see-through</color>", "see-through|#FF000033")]
    [InlineData("<color=#FF0000>unclosed", "unclosed|#FF000080")]
    [InlineData("<color=#FF0000></color>x", "x|base")]
    [InlineData("<color=#FF0000>a</color><color=#FF0000>b</color>", "ab|#FF000080")]
    [InlineData("<b>bold</b>", "<b>bold</b>|base")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>|base")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>|base")]
    [InlineData("<color=#FF0000", "<color=#FF0000|base")]
    [InlineData("x</color>y", "x</color>y|base")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|base")]
    [InlineData("<color=#FF0000>金币</color>不足", "金币|#FF000080¦不足|base")]
    [InlineData("", "")]
    public void Colour_tags_split_the_text_into_runs(string text, string expected)
    {
        var label = UiTestWorld.Create().Create("label").AddComponent<Label>();
        label.Color = Base;
        label.Text = text;

        Assert.Equal(expected, string.Join("¦", label.Runs.Select(Describe)));
    }

    [Fact]
    public void Runs_follow_a_changed_text_and_colour()
    {
        var label = UiTestWorld.Create().Create("label").AddComponent<Label>();
        label.Text = "<color=#EBFF00>4</color>";
        // Read before the change, so that a result kept from the first text would be caught below.
        Assert.Equal("4", label.PlainText);

        label.Text = "<color=#EBFF00>5</color>";
        label.Color = Color.Black;

        Assert.Equal("5", label.PlainText);
        // The tag gives no alpha, so the run has to take it from the label's new colour: 1 here.
        Assert.Equal(1f, label.Runs[0].Color.A);
    }

    [Fact]
    public void Any_mix_of_tag_fragments_parses_without_throwing_and_keeps_every_other_character()
    {
        string[] fragments = ["<", ">", "/", "color", "=", "#", "FF00AA", "</color>", "<color=#00FF00>", "<color=", "x", "中"];
        // The fixed seed makes a failure repeatable, and the asserts on length print the text that
        // caused it.
        var random = new Random(7);
        for (var n = 0; n < 2000; n++)
        {
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 12)).Select(_ => fragments[random.Next(fragments.Length)]));

            var runs = RichText.Parse(text, Base);

            var kept = string.Concat(runs.Select(r => r.Text));
            Assert.True(kept.Length <= text.Length, text);
            // No tag fragment contains x or 中, so parsing may drop none of them, while the
            // characters of a complete tag may disappear.
            Assert.Equal(text.Count(c => c == 'x' || c == '中'), kept.Count(c => c == 'x' || c == '中'));
        }
    }

    private static string Describe(TextRun run) => $"{run.Text}|{(run.Color == Base ? "base" : Hex(run.Color))}";

    private static string Hex(Color c) =>
        $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}";

    private static int Byte(float channel) => (int)MathF.Round(channel * 255f);
}
