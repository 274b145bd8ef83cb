/*
 * Checks the visual effects of a run (landing, death, tap hint and coin flight) and that they
 * leave the game itself alone. The tests set an effect off through play or a direct call, then
 * read the objects of RunEffects after a set time, since the effects end by themselves. PlaneAhead
 * and StepUntil make a landing predictable. The last test plays one seeded game with and without
 * RunEffects and compares the results.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tamlo;
using Wingstep.Engine.Input;
using Wingstep.Engine.Storage;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Effects;
using Wingstep.Game.Tracing;

namespace Wingstep.Game.Tests.Effects;

[Collection(GameCollection.Name)]
public sealed class RunEffectsTests
{
    private static RunEffects Effects(GameWorld game) => game.World.FindComponent<RunEffects>() ?? throw new InvalidOperationException("No effects.");

    /// <summary>Nothing flies but one still plane of the kind right under the first landing spot.</summary>
    private static void PlaneAhead(GameWorld game, PlaneType kind)
    {
        foreach (var plane in game.FlyingPlanes()) plane.GameObject.SetActive(false);
        // The value of PlaneType is the index into planes. Taking the player's own X puts the
        // plane in line with the jump.
        game.World.Instantiate(game.Game.planes[(int)kind], new Vector3(game.Player.Transform.Position.X, 0f, 3f));
        game.Step();
    }

    /// <summary>
    /// Stops after 300 frames and lets the assertion fail. The condition is called again after the
    /// loop, so it must only read state.
    /// </summary>
    private static void StepUntil(GameWorld game, Func<bool> done)
    {
        for (var i = 0; i < 300 && !done(); i++) game.Step();
        Assert.True(done());
    }

    [Fact]
    public void A_landing_squashes_the_player_puffs_pops_its_points_and_flashes_a_best_from_earlier_games_once()
    {
        var store = new MemoryPreferenceStore();
        // The stored best of 2 lies below the 3 points of the coming landing, so that one landing
        // beats it.
        store.SetInt(ScoreManager.HIGHSCORE, 2);
        using var game = new GameWorld(preferences: store);
        game.StartGameReadyToJump();
        var effects = Effects(game);
        PlaneAhead(game, PlaneType.Three);

        game.Tap();
        StepUntil(game, () => ScoreManager.Instance.Score == 3);

        var model = game.Player.childPlayer.Transform;
        // The wait ends as soon as the score is 3; the extra frame lets the effects respond to it.
        game.Step();
        Assert.True(model.LocalScale.Y < 0.9f && model.LocalScale.X > 1.1f, $"squashed: {model.LocalScale}");
        Assert.True(effects.landingPuff.IsPlaying);
        Assert.True(effects.pointsPop.GameObject.ActiveSelf);
        Assert.Equal("+3", effects.pointsPop.Text);
        Assert.True(effects.newBest.ActiveSelf);

        game.RunSeconds(1.5f);
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.False(effects.pointsPop.GameObject.ActiveSelf);
        Assert.False(effects.newBest.ActiveSelf);
    }

    /// <summary>
    /// The second Die tells something in the OutOfView row: if it counted, the card would show
    /// FellText and the puff would play.
    /// </summary>
    [Theory]
    [InlineData(PlayerController.DeathType.Fall, RunEffects.FellText, true)]
    [InlineData(PlayerController.DeathType.OutOfView, RunEffects.DriftedText, false)]
    public void A_death_flashes_the_screen_and_the_game_over_card_says_how_the_run_ended(PlayerController.DeathType type, string said, bool puff)
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var effects = Effects(game);

        game.Player.Die(type);
        // A fall announced after the end changes nothing of what the card says.
        game.Player.Die(PlayerController.DeathType.Fall);
        game.Step();
        // The death's own frame is the share panel's picture of the run: the flash starts on the next one.
        Assert.False(effects.flash.GameObject.ActiveSelf);
        game.Step();

        Assert.True(effects.flash.GameObject.ActiveSelf);
        Assert.Equal(puff, effects.missPuff.IsPlaying);
        game.RunSeconds(1.6f);
        Assert.False(effects.flash.GameObject.ActiveSelf);
        Assert.True(game.Screens.scoreBg.ActiveSelf);
        Assert.True(effects.endCause.GameObject.ActiveInHierarchy);
        Assert.Equal(said, effects.endCause.Text);
    }

    /// <summary>
    /// Only the row with 0 games played gets the hint. There, the tap must hide it without a
    /// further step, as the check follows Tap directly.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_first_game_of_an_installation_shows_the_tap_hint_until_the_first_jump(int gamesPlayed, bool hinted)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(RatingRequester.GAMES_PLAYED_PPKEY, gamesPlayed);
        using var game = new GameWorld(preferences: store);
        game.StartGame();
        var effects = Effects(game);
        game.Step();
        Assert.Equal(hinted, effects.tapHint.ActiveSelf);

        game.RunSeconds(1.5f);
        game.Tap();
        Assert.False(effects.tapHint.ActiveSelf);
    }

    [Fact]
    public void A_coin_taken_flies_from_the_player_to_the_coin_chip()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var effects = Effects(game);
        var chip = effects.coinTarget.Rect.Center;

        CoinManager.Instance.AddCoins(1);
        game.Step();
        var start = effects.flyingCoin.Rect.Center;
        game.RunSeconds(0.35f);
        var later = effects.flyingCoin.Rect.Center;

        Assert.True(effects.flyingCoin.GameObject.ActiveSelf);
        // A coin merely shown in place would fail here: after 0.35 seconds it must be over 200
        // units nearer to the chip. By about 0.65 seconds it must be gone.
        Assert.True(Vector2.Distance(later, chip) < Vector2.Distance(start, chip) - 200f, $"{start} then {later}, towards {chip}");
        game.RunSeconds(0.3f);
        Assert.False(effects.flyingCoin.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_effects_change_nothing_of_a_run_its_events_or_its_random_draws()
    {
        // Returns the trace of one game and the next number of the world's generator. Had the
        // effects drawn from that generator, the sequence would have moved on and the numbers
        // would no longer match.
        static (string Trace, float NextRandom) Play(bool effects)
        {
            using var game = new GameWorld(seed: 5);
            // Subscribed before Main is loaded, so the effects are removed on that load and again
            // on later ones.
            if (!effects) game.World.Scenes.SceneLoaded += _ => game.World.Destroy(game.World.FindComponent<RunEffects>()!.GameObject);
            var output = new MemoryStream();
            var trace = new GameTrace(game.World, output);
            var bot = new AutoplayBot(game.World);
            game.World.Scenes.Load("Main");
            // The bot lands well; a blind tap now and then makes it fall.
            for (var i = 0; i < 60 * 90; i++)
            {
                // Frames 0, 311, 622 and so on tap without asking the bot, 18 times in 5400
                // frames. This depends on i alone, so both runs get these taps in the same frames.
                var input = i % 311 == 0 ? new InputSample(new Vector2(270f, 700f), PointerHeld: true) : bot.Next(default);
                game.World.Step(GameWorld.Frame, input);
            }
            // The trace is closed before the stream is read, so that output it may still hold is
            // in the text. A MemoryStream can be read with ToArray even once closed.
            trace.Dispose();
            // The exchanges' log lines hold how long they took by the real clock, which no run repeats.
            var text = Regex.Replace(System.Text.Encoding.UTF8.GetString(output.ToArray()), @"\[\d+-\d+ms\]", "");
            return (text, game.World.Random.Value);
        }

        var with = Play(effects: true);
        var without = Play(effects: false);

        // Equal traces would prove little for an uneventful game, so this one must have had a
        // death and coins.
        Assert.Contains("\"death\"", with.Trace);
        Assert.Contains("\"coins\"", with.Trace);
        Assert.Equal(without.Trace, with.Trace);
        Assert.Equal(without.NextRandom, with.NextRandom);
    }
}
