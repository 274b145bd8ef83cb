/*
 * Checks that a label given a number through ShowNumber reads back just like one given the same
 * digits as text. Each test drives one label through Text, ShowNumber and Color and compares Text,
 * PlainText or Runs after the change, so that a value kept from an earlier state shows up as a
 * wrong result.
 */
using System.Globalization;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

public class LabelNumberTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-42)]
    [InlineData(1234567)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_number_shows_and_reads_as_its_invariant_text(int value)
    {
        var label = UiTestWorld.Create().Create("score").AddComponent<Label>();
        label.Color = Color.Black;
        // A coloured text is set and its runs are read first, so that a run or colour left over
        // from it would break the single black run expected below.
        label.Text = "<color=#FF0000>old</color> text";
        _ = label.Runs;

        label.ShowNumber(value);

        var expected = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, label.Text);
        var run = Assert.Single(label.Runs);
        Assert.Equal(expected, run.Text.ToString());
        Assert.Equal(Color.Black, run.Color);
    }

    [Fact]
    public void Runs_follow_switches_between_numbers_and_texts_and_a_copy_keeps_its_own_digits()
    {
        var world = UiTestWorld.Create();
        var label = world.Create("score").AddComponent<Label>();
        label.ShowNumber(12);
        Assert.Equal("12", label.PlainText);
        label.ShowNumber(9);
        Assert.Equal("9", label.PlainText);
        label.Text = "<color=#FF0000>best</color>";
        Assert.Equal("best", label.PlainText);
        label.ShowNumber(9);
        Assert.Equal("9", label.PlainText);
        label.Text = "9";
        label.Color = Color.White;
        Assert.Equal("9", label.PlainText);

        label.ShowNumber(30);
        var copy = world.Instantiate(label.GameObject).RequireComponent<Label>();
        // The first label changes after the copy is made; a copy sharing its digits would now read
        // 45 instead of 30.
        label.ShowNumber(45);
        Assert.Equal("30", copy.PlainText);
        Assert.Equal("30", copy.Text);
        Assert.Equal("45", label.PlainText);
    }
}
