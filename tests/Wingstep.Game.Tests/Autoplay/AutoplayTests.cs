/*
 * Lets AutoplayBot play the game in place of a person: on each frame the world is stepped with the
 * input that bot.Next returns. One test checks the score after half a minute without a death, the
 * other follows the hearts through two game overs and a refill.
 */
using Tamlo;
using Wingstep.Game.Autoplay;

namespace Wingstep.Game.Tests.Autoplay;

[Collection(GameCollection.Name)]
public sealed class AutoplayTests
{
    [Fact]
    public void A_headless_autoplay_run_with_a_fixed_seed_scores_above_twenty()
    {
        using var game = new GameWorld(seed: 1);
        var bot = new AutoplayBot(game.World) { PlayAgain = false };
        var deaths = new List<PlayerController.DeathType>();
        PlayerController.PlayerDied += deaths.Add;

        // Half a minute of play: the start screen, the drop-in and then a jump every second or so.
        for (var i = 0; i < 60 * 30 && deaths.Count == 0; i++) game.World.Step(GameWorld.Frame, bot.Next(default));

        // The loop ends at the first death, so a failure here means that the 1800 frames were cut
        // short.
        Assert.Empty(deaths);
        Assert.Equal(GameState.Playing, game.Game.GameState);
        Assert.True(ScoreManager.Instance.Score > 20, $"score {ScoreManager.Instance.Score} after {game.Player.count} jumps");
        Assert.Equal(ScoreManager.Instance.Score, ScoreManager.Instance.HighScore);
    }

    [Fact]
    public void After_a_game_over_the_bot_plays_again_for_a_heart_and_without_one_restarts_for_free_and_waits_for_the_refill()
    {
        var preferences = new Wingstep.Engine.Storage.MemoryPreferenceStore();
        // Two hearts pay for the first game and one replay, so the count goes 2, 1, 0.
        preferences.SetInt(HeartSystem.HeartNumKey, 2);
        using var game = new GameWorld(seed: 1, preferences: preferences);
        var bot = new AutoplayBot(game.World);
        void Run(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60); i++) game.World.Step(GameWorld.Frame, bot.Next(default));
        }

        Run(3f);
        Assert.Equal((GameState.Playing, 1), (game.Game.GameState, game.Hearts.heartNum));
        game.Screens.EndGame();
        Run(4f);
        Assert.Equal((GameState.Playing, 0), (game.Game.GameState, game.Hearts.heartNum));

        game.Screens.EndGame();
        Run(4f);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Run(10f);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        // Puts the wait just short of its end, so the refill falls within the next two seconds.
        // The bot spends the new heart on starting at once, which is why the count is 0 again.
        game.Hearts.waitTime = game.Hearts.waitTime_ - 1;
        Run(2f);
        Assert.Equal((GameState.Playing, 0), (game.Game.GameState, game.Hearts.heartNum));
    }
}
