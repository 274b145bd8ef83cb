/*
 * Covers input scripts from text to play: parsing lines into actions sorted by time, the message
 * for each malformed line, and a ScriptPlayer whose input is fed to a headless world frame by
 * frame. Errors name the line of the script, so line numbers have to survive both the sorting and
 * the play.
 */
using System.Numerics;
using Wingstep.Game.Scripting;

namespace Wingstep.Game.Tests.Scripting;

[Collection(GameCollection.Name)]
public sealed class InputScriptTests
{
    [Fact]
    public void Each_kind_of_line_reads_into_its_action_in_time_order()
    {
        var script = InputScript.Parse("# start\nat 4 drag 540 1200 200 1200 0.3\n\nat 1.0 click goBtn\nat 2.5 tap\nat 3 key back\n");

        Assert.Equal(
            [
                new ScriptAction(4, 1f, ScriptActionKind.Click, "goBtn"),
                new ScriptAction(5, 2.5f, ScriptActionKind.Tap),
                new ScriptAction(6, 3f, ScriptActionKind.Back),
                new ScriptAction(2, 4f, ScriptActionKind.Drag, From: new Vector2(540, 1200), To: new Vector2(200, 1200), Duration: 0.3f),
            ],
            script.Actions);
    }

    [Theory]
    [InlineData("at 1 tap\nat x tap", "script line 2: the time 'x' is not a number.")]
    [InlineData("tap", "script line 1: expected 'at TIME ACTION ...'.")]
    [InlineData("at 1 click", "script line 1: expected 'click NAME', 'tap', 'key back' or 'drag X1 Y1 X2 Y2 SECONDS' after the time.")]
    [InlineData("at 1 key home", "script line 1: expected 'click NAME', 'tap', 'key back' or 'drag X1 Y1 X2 Y2 SECONDS' after the time.")]
    [InlineData("\n\nat 1 drag 1 2 3 four 0.1", "script line 3: the y 'four' is not a number.")]
    [InlineData("at -1 tap", "script line 1: the time must not be negative.")]
    public void A_malformed_line_is_reported_with_its_number(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ScriptException>(() => InputScript.Parse(text)).Message);

    [Fact]
    public void A_played_script_clicks_taps_and_names_an_element_that_is_not_on_screen()
    {
        using var game = new GameWorld();
        var player = new ScriptPlayer(game.World, InputScript.Parse("at 1.5 click goBtn\nat 2 click goBtn"));

        // A hundred frames are about 1.67 seconds, past the first click but short of the second.
        for (var i = 0; i < 100; i++) game.World.Step(GameWorld.Frame, player.Next(default, GameWorld.Frame));
        Assert.Equal(GameState.Playing, game.Game.GameState);

        // Sixty more frames pass the two-second mark, when the game is already playing and the
        // start button is gone.
        var error = Assert.Throws<ScriptException>(() => { for (var i = 0; i < 60; i++) game.World.Step(GameWorld.Frame, player.Next(default, GameWorld.Frame)); });
        Assert.StartsWith("script line 2: no 'goBtn' on screen at 2", error.Message);
    }
}
