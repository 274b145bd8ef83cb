/*
 * Plays short games and records when RatingRequester asks the platform's rating dialog to appear.
 * PlayOneGame drives the game state to its end and then runs time past the delay, so a request is
 * counted with the game that caused it. The game-based and time-based modes are checked through
 * the dialog's request count and the values stored with each request. The other tests cover the
 * delay across a scene reload and a dialog that refuses.
 */
using Tamlo;
using Wingstep.Engine.Platform;
using Wingstep.Game.Scenes;

namespace Wingstep.Game.Tests.Extras;

[Collection(GameCollection.Name)]
public sealed class RatingRequesterTests
{
    private static readonly DateTime InstallDay = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Local);

    [Fact]
    public void Game_based_with_the_defaults_asks_at_the_second_game_and_then_ten_games_later()
    {
        var dialog = new HeadlessRatingDialog();
        using var game = new GameWorld(platform: p => p.RatingDialog = dialog);
        game.Step();
        var askedAt = new List<int>();
        for (var count = 1; count <= 12; count++)
        {
            var before = dialog.RequestCount;
            PlayOneGame(game);
            if (dialog.RequestCount > before) askedAt.Add(count);
        }

        // The first request comes at game 2, and the next needs ten more games: 2 + 10 = 12.
        Assert.Equal([2, 12], askedAt);
        Assert.Equal(12, game.Preferences.GetInt(RatingRequester.GAMES_PLAYED_PPKEY, 0));
        Assert.Equal(12, game.Preferences.GetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPKEY, 0));
    }

    [Fact]
    public void Time_based_with_the_defaults_asks_from_day_fourteen_and_then_fourteen_whole_days_later()
    {
        var dialog = new HeadlessRatingDialog();
        using var game = new GameWorld(platform: p => p.RatingDialog = dialog);
        var rater = RatingRequester.Instance!;
        rater.requestMode = RequestMode.TimeBased;
        var now = InstallDay;
        // The clock is replaced before the first step, so the install time is also taken from it,
        // as the stored value confirms below.
        rater.Now = () => now;
        game.Step();

        var askedOn = new List<double>();
        // 27.99 days is 13 whole days after the request of day 14.
        foreach (var day in new[] { 0.5, 13.99, 14.0, 20.0, 27.99, 28.0 })
        {
            now = InstallDay.AddDays(day);
            var before = dialog.RequestCount;
            PlayOneGame(game);
            if (dialog.RequestCount > before) askedOn.Add(day);
        }

        // 13.99 days count as 13 whole days and are too few. After day 14, day 20 is only 6 days
        // on, and day 28 is the first to reach 14 again.
        Assert.Equal([14.0, 28.0], askedOn);
        Assert.Equal(InstallDay, Utilities.GetTime(RatingRequester.INSTALL_TIMESTAMP_PPKEY, DateTime.MinValue));
        Assert.Equal(InstallDay.AddDays(28), Utilities.GetTime(RatingRequester.LAST_REQUEST_TIME_PPKEY, DateTime.MinValue));
    }

    [Fact]
    public void The_request_comes_three_seconds_after_the_game_ends_even_across_a_scene_reload()
    {
        var dialog = new HeadlessRatingDialog();
        using var game = new GameWorld(platform: p => p.RatingDialog = dialog);
        game.Step();
        // One game already stored makes the next the second, at which a request falls due.
        game.Preferences.SetInt(RatingRequester.GAMES_PLAYED_PPKEY, 1);
        var rater = RatingRequester.Instance;

        game.Game.GameState = GameState.Playing;
        game.Game.GameState = GameState.GameOver;
        game.RunSeconds(1f);
        // The reload falls one second into the wait. At 1 + 1.9 = 2.9 s nothing has been asked,
        // and 0.2 s later the three seconds are over, so the wait must survive the reload.
        game.World.Scenes.Load(MainScene.Name);
        game.RunSeconds(1.9f);
        Assert.Equal(0, dialog.RequestCount);
        game.RunSeconds(0.2f);

        Assert.Equal(1, dialog.RequestCount);
        Assert.Same(rater, RatingRequester.Instance);
        var raters = new List<RatingRequester>();
        game.World.FindComponents(raters);
        // The reloaded scene must not leave a second requester behind, or one finished game could
        // be handled twice.
        Assert.Single(raters);
    }

    [Fact]
    public void A_refused_request_shows_and_stores_nothing_and_the_next_game_tries_again()
    {
        var dialog = new HeadlessRatingDialog { CanRequest = false };
        using var game = new GameWorld(platform: p => p.RatingDialog = dialog);
        game.Step();
        PlayOneGame(game);
        PlayOneGame(game);
        Assert.Equal(0, dialog.RequestCount);
        // A refusal leaves the last-request value unwritten, so the condition met at game 2 still
        // holds at game 3.
        Assert.False(game.Preferences.HasKey(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPKEY));

        dialog.CanRequest = true;
        PlayOneGame(game);

        Assert.Equal(1, dialog.RequestCount);
        Assert.Equal(3, game.Preferences.GetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPKEY, 0));
    }

    private static void PlayOneGame(GameWorld game)
    {
        game.Game.GameState = GameState.Playing;
        game.Game.GameState = GameState.GameOver;
        // Slightly more than the three-second delay; a shorter run would push the request into the
        // next game's count.
        game.RunSeconds(3.1f);
    }
}
