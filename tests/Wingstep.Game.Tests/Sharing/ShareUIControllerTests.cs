/*
 * Follows the share panel from game over to a finished or failed save, with a SoftwareShareService
 * whose exports the tests complete, fail or advance by hand. The game state is set directly
 * instead of playing a run, and time passes only through RunSeconds and Step, so what the panel
 * shows is checked after a step.
 */
using Tamlo;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Sharing;

[Collection(GameCollection.Name)]
public sealed class ShareUIControllerTests
{
    [Fact]
    public void Game_over_opens_the_share_panel_with_the_picture_and_a_saved_clip_is_shared_with_the_score_message()
    {
        var sharing = new SoftwareShareService();
        using var game = new GameWorld(platform: p => p.Sharing = sharing);
        game.WaitForStartScreen();
        game.Game.GameState = GameState.Playing;
        ScoreManager.Instance.AddScore(7);
        game.Game.GameState = GameState.GameOver;
        // The two waits bracket the delay: the panel is still closed 1.4 seconds after game over
        // and open at 1.6.
        game.RunSeconds(1.4f);
        Assert.False(game.Screens.shareUI.ActiveSelf);
        game.RunSeconds(0.2f);

        var panel = game.Screens.shareUIController;
        Assert.True(game.Screens.shareUI.ActiveSelf);
        Assert.Same(ScreenshotSharer.Instance!.CapturedScreenshot, panel.ImgTex);
        Assert.Same(panel.ImgTex, panel.preview.Source);
        Assert.Same(ScreenshotSharer.Instance.RecordedClip, panel.AnimClip);
        Assert.Equal("I scored 7 in Wingstep!", panel.message.Text);

        game.Click(panel.saveClipButton.GameObject);
        var export = Assert.Single(sharing.Exports);
        // Progress is reported by hand and shown after the next step. Until the export completes,
        // the button stays disabled and nothing is shared.
        export.Report(0.5f);
        game.Step();
        Assert.Equal("Saving GIF… 50%", panel.status.Text);
        Assert.False(panel.saveClipButton.Interactable);
        Assert.Empty(sharing.Shared);

        export.Complete("/pictures/wingstep-1.gif");
        game.Step(3);

        // Sharing follows the finished save, with the path the export gave; the status shows only
        // the file name.
        Assert.Equal([("/pictures/wingstep-1.gif", "I scored 7 in Wingstep!")], sharing.Shared);
        Assert.Equal("Saved wingstep-1.gif", panel.status.Text);
        Assert.True(panel.saveClipButton.Interactable);
        Assert.Contains("save gif", sharing.Calls);
    }

    // The picture is the window's: its frame on the card takes its shape and stays in the room the card has for it.
    [Theory]
    [InlineData(540, 960, 254.25f, 452f)]
    [InlineData(1280, 720, 760f, 427.5f)]
    [InlineData(360, 900, 180.8f, 452f)]
    public void The_preview_takes_the_shape_of_the_window_it_shows(int width, int height, float previewWidth, float previewHeight)
    {
        // The expected sizes fit a room of 760 by 452 with the shape kept. 540 by 960 is limited
        // by height: 452 / 960 × 540 = 254.25. 1280 by 720 is limited by width: 760 / 1280 × 720 =
        // 427.5.
        using var game = new GameWorld();
        game.WaitForStartScreen();
        var panel = game.Screens.shareUIController;
        // The panel is opened directly, as no game over takes place here.
        game.Screens.shareUI.SetActive(true);

        panel.ImgTex = new FrameImage(width, height, new byte[width * height * 4]);
        game.Step();

        Assert.Equal(previewWidth, panel.preview.Size.X, 0.01f);
        Assert.Equal(previewHeight, panel.preview.Size.Y, 0.01f);
        // The frame is 16 larger than the picture in both directions.
        Assert.Equal(panel.preview.Size + new System.Numerics.Vector2(16f), panel.previewFrame.Size);
    }

    [Fact]
    public void A_failed_save_says_why_and_shares_nothing()
    {
        var sharing = new SoftwareShareService();
        using var game = new GameWorld(platform: p => p.Sharing = sharing);
        game.WaitForStartScreen();
        game.Game.GameState = GameState.Playing;
        game.Game.GameState = GameState.GameOver;
        game.RunSeconds(1.6f);
        var panel = game.Screens.shareUIController;

        game.Click(panel.savePictureButton.GameObject);
        // The reason given to Fail must reach the status text word for word.
        sharing.Exports[0].Fail("disk full");
        game.Step();

        Assert.Equal("Could not save the picture: disk full", panel.status.Text);
        Assert.Empty(sharing.Shared);
    }

    [Fact]
    public void With_sharing_disabled_game_over_opens_without_the_share_panel()
    {
        using var game = new GameWorld();
        game.WaitForStartScreen();
        game.Game.GameState = GameState.Playing;
        game.Game.GameState = GameState.GameOver;
        game.RunSeconds(1.6f);

        // By 1.6 seconds the panel would be open if sharing were available. The visible game-over
        // background shows that the screen did open, so the missing panel is not just a matter of
        // time.
        Assert.True(game.Screens.overBg.ActiveSelf);
        Assert.False(game.Screens.shareUI.ActiveSelf);
        Assert.Null(game.Screens.shareUIController.ImgTex);
    }
}
