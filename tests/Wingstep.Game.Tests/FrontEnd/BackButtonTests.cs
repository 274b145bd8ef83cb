/*
 * Checks the back key on the start screen with a real in-world dialog service in place of the
 * platform's alerts. One press opens the exit question, input aimed at the start button is tried
 * while it is open, and then one answer is clicked.
 */
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;

namespace Wingstep.Game.Tests.FrontEnd;

[Collection(GameCollection.Name)]
public sealed class BackButtonTests
{
    [Theory]
    [InlineData("Yes", true)]
    [InlineData("No", false)]
    public void The_back_key_asks_before_leaving_and_the_dialog_blocks_what_lies_behind_it(string answer, bool quits)
    {
        using var game = new GameWorld();
        var dialogs = new DialogAlertService(game.World);
        game.World.Platform.Alerts = dialogs;
        game.WaitForStartScreen();

        game.Step(1, new InputSample(default, false, BackPressed: true));
        var dialog = Assert.Single(dialogs.Open);
        Assert.Equal("Exit Game", Label(dialog, "Card/Title"));
        Assert.Equal("Are you sure you want to exit?", Label(dialog, "Card/Message"));

        // Tries both ways of starting a run, the button and a tap. Unchanged state and all five
        // hearts prove that neither reached the game.
        game.Click(game.Screens.goBtn);
        game.Step(1, new InputSample(default, false, TapPressed: true));
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.Equal(5, game.Hearts.heartNum);

        game.Click(dialog.FindChild("Card")!.FindChild(answer)!);

        Assert.Empty(dialogs.Open);
        Assert.Equal(quits, game.World.QuitRequested);
        if (quits) return;
        // Only the "No" case gets here. The click that was swallowed before now starts a run, so
        // closing the dialog has lifted the block.
        game.Click(game.Screens.goBtn);
        Assert.Equal(GameState.Playing, game.Game.GameState);
    }

    private static string Label(Wingstep.Engine.Core.GameObject root, string path)
    {
        var o = root;
        foreach (var name in path.Split('/')) o = o.FindChild(name)!;
        return o.GetComponent<Wingstep.Engine.Ui.Label>()!.Text;
    }
}
