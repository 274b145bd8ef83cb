/*
 * Checks the score and coin keepers against a game run frame by frame: when a new best or a coin
 * change is stored and announced, and which copy of a keeper survives a scene load. The game tests
 * build a GameWorld, step it once, and only then attach a handler and read the keeper through its
 * static Instance, so start-up events stay out of the counts. The last test needs no game and
 * tries the claim on a static slot with a small component of its own.
 */
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Storage;
using Wingstep.Game.Shared;

namespace Wingstep.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class KeeperTests
{
    /// <summary>
    /// A null value leaves the key absent, which differs from storing zero. Saving before the store
    /// is handed over leaves it clean, so a later IsDirty can only come from the game's own writes.
    /// </summary>
    private static MemoryPreferenceStore Stored(string key, int? value)
    {
        var store = new MemoryPreferenceStore();
        if (value is { } v) store.SetInt(key, v);
        store.Save();
        return store;
    }

    /// <summary>
    /// With 5 stored, landings of 4, 2 and 1 give totals of 4, 6 and 7: the last two pass the best,
    /// hence two events. Landings of 2 and 3 only equal 5, and a tie is no new best.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 3, 4 }, 10, false, 0)]
    [InlineData(null, new[] { 1 }, 1, true, 1)]
    [InlineData(5, new[] { 2, 3 }, 5, false, 0)]
    [InlineData(5, new[] { 4, 2, 1 }, 7, true, 2)]
    public void The_high_score_rises_and_is_stored_only_on_a_new_best(int? stored, int[] landings, int best, bool newBest, int events)
    {
        using var game = new GameWorld(preferences: Stored(ScoreManager.HIGHSCORE, stored));
        game.Step();
        var raised = new List<int>();
        ScoreManager.HighscoreUpdated += raised.Add;
        var keeper = ScoreManager.Instance;

        foreach (var points in landings) keeper.AddScore(points);

        Assert.Equal(landings.Sum(), keeper.Score);
        Assert.Equal(best, keeper.HighScore);
        Assert.Equal(newBest, keeper.HasNewHighScore);
        Assert.Equal(events, raised.Count);
        Assert.Equal(events > 0, game.Preferences.IsDirty);
        Assert.Equal(best, game.Preferences.GetInt(ScoreManager.HIGHSCORE));
    }

    [Fact]
    public void Every_score_change_is_announced_with_the_new_score()
    {
        using var game = new GameWorld();
        game.Step();
        var raised = new List<int>();
        ScoreManager.ScoreUpdated += raised.Add;

        ScoreManager.Instance.AddScore(2);
        ScoreManager.Instance.AddScore(3);

        Assert.Equal([2, 5], raised);
    }

    /// <summary>
    /// The third row takes 5 from 3 and expects -2, so the balance is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1, 1)]
    [InlineData(3, 3, 1, 4)]
    [InlineData(3, 3, -5, -2)]
    public void Coins_are_loaded_once_and_every_change_is_stored_and_announced_even_below_zero(int? stored, int loaded, int change, int after)
    {
        using var game = new GameWorld(preferences: Stored(CoinManager.PPK_COINS, stored));
        game.Step();
        var raised = new List<int>();
        CoinManager.CoinsUpdated += raised.Add;
        var keeper = CoinManager.Instance;
        // Checked before the change, so a wrong loaded value is not mistaken for wrong arithmetic.
        Assert.Equal(loaded, keeper.Coins);

        if (change >= 0) keeper.AddCoins(change);
        else keeper.RemoveCoins(-change);

        Assert.Equal(after, keeper.Coins);
        Assert.Equal(after, game.Preferences.GetInt(CoinManager.PPK_COINS));
        Assert.Equal([after], raised);
    }

    [Fact]
    public void The_keepers_survive_a_reload_and_the_copies_it_brings_remove_themselves()
    {
        using var game = new GameWorld();
        game.Step();
        var score = ScoreManager.Instance;
        var coins = CoinManager.Instance;
        var sound = SoundManager.Instance;
        var roster = CharacterManager.Instance;
        ScoreManager.Instance.AddScore(4);

        game.World.Scenes.Load("Main");
        game.Step(2);

        Assert.Same(score, ScoreManager.Instance);
        Assert.Same(coins, CoinManager.Instance);
        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(roster, CharacterManager.Instance);
        // Assert.Same alone would miss a second live object beside the kept one, so the roots are
        // counted by name too.
        Assert.Single(game.World.Roots, r => r.Name == "SoundManager");
        // The new scene's game manager reset the score; the best of the last game stays.
        Assert.Equal(0, score.Score);
        Assert.Equal(4, score.HighScore);
    }

    [Fact]
    public void A_keeper_is_filled_only_on_the_copy_that_stays_live()
    {
        // The slot is static and outlives a test run in the same process, so it is emptied for the
        // first component to win the claim.
        OneKeeper.Live = null;
        var world = new World();
        var filled = new List<string>();

        var live = world.Create("first").AddKeeper<OneKeeper>(k => filled.Add(k.GameObject.Name));
        // The slot is already taken, so this copy is removed during creation and its fill callback
        // does not run.
        var copy = world.Create("second").AddKeeper<OneKeeper>(k => filled.Add(k.GameObject.Name));

        Assert.Equal(["first"], filled);
        Assert.Same(live, OneKeeper.Live);
        Assert.False(copy.Exists);
    }

    private sealed class OneKeeper : Component
    {
        public static OneKeeper? Live;

        protected override void OnCreated() => SingleLiveInstance.Claim(ref Live, this);
    }
}
