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

        Assert.Empty(deaths);
        Assert.Equal(GameState.Playing, game.Game.GameState);
        Assert.True(ScoreManager.Instance.Score > 20, $"score {ScoreManager.Instance.Score} after {game.Player.count} jumps");
        Assert.Equal(ScoreManager.Instance.Score, ScoreManager.Instance.HighScore);
    }
}
