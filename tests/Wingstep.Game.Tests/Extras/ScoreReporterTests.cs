/*
 * Checks how ScoreReporter keeps the local high score and the leaderboard in step at sign-in, and
 * that it reports the score of each finished game. A RecordingGameServices holds the stored
 * leaderboard value and records loads and reports.
 */
using Tamlo;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Extras;

[Collection(GameCollection.Name)]
public sealed class ScoreReporterTests
{
    /// <summary>
    /// The higher value wins: 120 against 80 raises the local score without a report, and 150
    /// against 120 is reported. Equal scores, or no leaderboard entry, send nothing.
    /// </summary>
    [Theory]
    [InlineData(120L, 80, 120, null)]
    [InlineData(120L, 150, 150, 150L)]
    [InlineData(120L, 120, 120, null)]
    [InlineData(null, 80, 80, null)]
    public void Sign_in_reconciles_the_high_score_with_the_leaderboard(long? leaderboard, int localHigh, int expectedHigh, long? expectedReport)
    {
        var services = new RecordingGameServices();
        // Leaderboard and local score are filled in before the world is built, since its first
        // step already signs in and loads.
        if (leaderboard is { } stored) services.Stored["Score"] = stored;
        var preferences = new Engine.Storage.MemoryPreferenceStore();
        preferences.SetInt(ScoreManager.HIGHSCORE, localHigh);
        using var game = new GameWorld(preferences: preferences, platform: p => p.GameServices = services);

        game.Step();

        Assert.True(services.IsSignedIn);
        Assert.Equal(["Score"], services.Loaded);
        Assert.Equal(expectedHigh, ScoreManager.Instance.HighScore);
        Assert.Equal(expectedHigh, preferences.GetInt(ScoreManager.HIGHSCORE, 0));
        Assert.Equal(expectedReport is { } report ? [("Score", report)] : [], services.Reported);
    }

    [Fact]
    public void Every_finished_game_reports_its_score_and_disable_stops_reports_and_loads()
    {
        var services = new RecordingGameServices();
        using var game = new GameWorld(platform: p => p.GameServices = services);
        game.Step();
        game.Game.GameState = GameState.Playing;
        ScoreManager.Instance.AddScore(7);
        game.Game.GameState = GameState.GameOver;
        Assert.Equal([("Score", 7L)], services.Reported);

        ScoreReporter.Instance!.disable = true;
        services.Reported.Clear();
        services.Loaded.Clear();
        game.Game.GameState = GameState.Playing;
        game.Game.GameState = GameState.GameOver;
        // Sign-in already happened in the first step, so it is repeated by hand to show that a
        // disabled reporter loads nothing.
        services.SignIn();

        Assert.Empty(services.Reported);
        Assert.Empty(services.Loaded);
    }
}
