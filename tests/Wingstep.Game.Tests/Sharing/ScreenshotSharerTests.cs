/*
 * Checks what ScreenshotSharer captures as the game moves from playing to game over, with a share
 * service and without one. The tests set GameState directly and assert without another step, so
 * the sharer must react within the assignment itself.
 */
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Sharing;

[Collection(GameCollection.Name)]
public sealed class ScreenshotSharerTests
{
    [Fact]
    public void Each_game_is_recorded_and_its_end_leaves_a_screenshot_and_a_clip()
    {
        var sharing = new SoftwareShareService();
        using var game = new GameWorld(platform: p => p.Sharing = sharing);
        game.Step();
        var sharer = ScreenshotSharer.Instance!;

        game.Game.GameState = GameState.Playing;
        Assert.Null(sharer.CapturedScreenshot);
        game.Game.GameState = GameState.GameOver;

        Assert.False(sharer.disableSharing);
        // The order matters: recording stops before the screenshot is taken.
        Assert.Equal(["record 3s at 10 fps, 320 rows", "stop", "screenshot"], sharing.Calls);
        Assert.NotNull(sharer.CapturedScreenshot);
        Assert.Equal(2, sharer.RecordedClip!.Frames.Count);
    }

    [Fact]
    public void Without_frames_to_capture_sharing_reports_itself_disabled_and_records_nothing()
    {
        // No share service is passed in, so the headless platform's own stays in place and the
        // sharer turns itself off.
        using var game = new GameWorld();
        game.Step();
        game.Game.GameState = GameState.Playing;
        game.Game.GameState = GameState.GameOver;

        var sharer = ScreenshotSharer.Instance!;
        Assert.True(sharer.disableSharing);
        Assert.Null(sharer.CapturedScreenshot);
        Assert.Null(sharer.RecordedClip);
        Assert.Contains("Sharing is off: this platform cannot capture frames.", game.LogLines.Texts(Engine.Diagnostics.LogLevel.Info));
    }
}
