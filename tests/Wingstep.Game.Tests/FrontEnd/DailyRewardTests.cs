/*
 * Follows the daily reward from the grab to the credited coins in simulated games. Ready starts
 * the game and gives DailyRewardController a clock that the test moves by hand, so six hours pass
 * at once. A grab stores the next reward time and the pending coins together and opens the popup;
 * the coins are credited when its count ends. Tests that look past the popup therefore run about
 * eight seconds of frames before they close it or read the balance.
 */
using System.Globalization;
using Tamlo;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;
using Wingstep.Engine.Ui;
using Wingstep.Game.FrontEnd;
using Wingstep.Game.Scenes;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.FrontEnd;

[Collection(GameCollection.Name)]
public sealed class DailyRewardTests
{
    /// <summary>
    /// The step comes first because it starts the game and with it DailyRewardController.Instance.
    /// Sounds made up to here are dropped so that ticks are counted from zero.
    /// </summary>
    private static (DailyRewardController Keeper, RewardUIController Popup, WallClock Clock) Ready(GameWorld game)
    {
        game.Step();
        var keeper = DailyRewardController.Instance;
        var clock = new WallClock();
        keeper.clock = clock;
        game.Audio.Clear();
        return (keeper, game.Screens.rewardUI.RequireComponent<RewardUIController>(), clock);
    }

    [Fact]
    public void The_first_run_rewards_and_a_grab_blocks_the_next_one_for_the_interval()
    {
        using var game = new GameWorld();
        var (keeper, popup, clock) = Ready(game);
        Assert.True(keeper.CanRewardNow());

        game.Screens.GrabDailyReward();

        Assert.True(game.Screens.rewardUI.ActiveSelf);
        Assert.True(popup.isRewarding);
        Assert.False(game.Preferences.IsDirty);
        var stored = game.Preferences.GetString(DailyRewardController.NextRewardTimePPK);
        // DateTime.ToBinary marks a local time in the highest bit, which makes the number
        // negative, so the leading minus shows that a local time was stored. The comparison below
        // is between DateTimeOffset values and so between instants, whatever the time zone.
        Assert.StartsWith("-", stored, StringComparison.Ordinal);
        Assert.Equal(clock.UtcNow.AddHours(6), new DateTimeOffset(DateTime.FromBinary(long.Parse(stored, CultureInfo.InvariantCulture))));
        Assert.False(keeper.CanRewardNow());

        game.RunSeconds(8f);
        // Closing is ignored while the popup still counts, hence the eight seconds before it.
        game.Screens.HideRewardUI();
        // At 5:59:59 after the grab nothing may happen: no popup, and the stored time unchanged.
        // One second later, at exactly six hours, the reward is ready, so the limit itself counts
        // as reached.
        clock.Advance(TimeSpan.FromHours(6) - TimeSpan.FromSeconds(1));
        game.Screens.GrabDailyReward();
        Assert.False(game.Screens.rewardUI.ActiveSelf);
        Assert.Equal(stored, game.Preferences.GetString(DailyRewardController.NextRewardTimePPK));

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(keeper.CanRewardNow());
        game.Screens.GrabDailyReward();
        Assert.True(game.Screens.rewardUI.ActiveSelf);
    }

    [Fact]
    public void A_taken_reward_waits_as_pending_in_the_save_of_its_next_time_until_the_count_credits_it()
    {
        using var game = new GameWorld();
        Ready(game);
        CoinManager.Instance.AddCoins(10);

        game.Screens.GrabDailyReward();
        var reward = game.Preferences.GetInt(DailyRewardController.PendingRewardPPK);

        Assert.InRange(reward, 20, 50);
        Assert.True(game.Preferences.HasKey(DailyRewardController.NextRewardTimePPK));
        Assert.False(game.Preferences.IsDirty);
        // Only the pending entry holds the reward at this point; the balance stays at 10 until the
        // count ends. The entry is gone once the coins are credited, so a later start finds
        // nothing to pay twice.
        Assert.Equal(10, CoinManager.Instance.Coins);
        game.RunSeconds(8f);
        Assert.Equal(10 + reward, CoinManager.Instance.Coins);
        Assert.False(game.Preferences.HasKey(DailyRewardController.PendingRewardPPK));
        Assert.False(game.Preferences.IsDirty);
    }

    // What a stop during the popup leaves: the reward taken, its coins pending. Each later start sees what the one before saved.
    [Fact]
    public void A_start_that_finds_a_reward_pending_credits_it_once()
    {
        var stored = new MemoryPreferenceStore();
        stored.SetInt(CoinManager.PPK_COINS, 10);
        stored.SetInt(DailyRewardController.PendingRewardPPK, 35);
        stored.SetString(DailyRewardController.NextRewardTimePPK, DateTime.Now.AddHours(6).ToBinary().ToString(CultureInfo.InvariantCulture));

        for (var start = 1; start <= 2; start++)
        {
            // Each pass is a new start on a copy of the last data. The first credits 10 + 35 = 45
            // and logs it; the second finds no pending entry, stays at 45 and logs nothing.
            var preferences = new MemoryPreferenceStore();
            preferences.CopyFrom(stored);
            using var game = new GameWorld(preferences: preferences);
            game.RunSeconds(1f);

            Assert.Equal(45, CoinManager.Instance.Coins);
            Assert.Equal(45, preferences.GetInt(CoinManager.PPK_COINS));
            Assert.False(preferences.HasKey(DailyRewardController.PendingRewardPPK));
            Assert.False(preferences.IsDirty);
            Assert.Equal(start == 1 ? 1 : 0, game.LogLines.Texts(LogLevel.Info).Count(t => t.StartsWith("Daily reward: 35 coins", StringComparison.Ordinal)));
            stored.CopyFrom(preferences);
        }
    }

    [Fact]
    public void The_start_screen_control_shows_a_ready_reward_or_the_time_left_and_takes_the_reward()
    {
        using var game = new GameWorld();
        var (_, _, clock) = Ready(game);
        var control = game.World.Find(DailyRewardControlUi.ButtonName)!;
        var caption = control.FindChild("Caption")!.RequireComponent<Label>();
        game.Step();
        Assert.Equal(DailyRewardView.ReadyText, caption.Text);

        control.RequireComponent<Button>().Click();
        game.Step();
        Assert.True(game.Screens.rewardUI.ActiveSelf);
        Assert.Equal("06:00:00", caption.Text);

        // 6:00:00 less 1:01:01 is 4:58:59. The caption follows the test's clock, not the frames
        // that pass.
        clock.Advance(new TimeSpan(1, 1, 1));
        game.Step();
        Assert.Equal("04:58:59", caption.Text);

        game.Preferences.SetString(DailyRewardController.NextRewardTimePPK, "soon");
        game.Step();
        Assert.Equal(DailyRewardView.UnreadableText, caption.Text);
    }

    [Theory]
    [InlineData(24, 20)]
    [InlineData(25, 25)]
    [InlineData(50, 50)]
    [InlineData(4, 0)]
    public void A_raw_reward_is_rounded_down_to_a_multiple_of_five(int raw, int reward) =>
        Assert.Equal(reward, UIManager.RoundDownToStep(raw));

    [Fact]
    public void Raw_rewards_cover_the_range_with_both_ends()
    {
        using var game = new GameWorld();
        var (keeper, _, _) = Ready(game);
        // 2000 draws over 31 values leave practically no chance of missing one. Range(20, 31)
        // takes a start and a count, so it ends at 50. Values such as 21 show that these rewards
        // are not rounded yet.
        var seen = Enumerable.Range(0, 2000).Select(_ => keeper.GetRandomReward()).ToHashSet();

        Assert.Equal(Enumerable.Range(20, 31).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(35)]
    [InlineData(0)]
    public void The_reward_counts_up_with_a_tick_per_coin_and_credits_the_coins_once_after_the_count(int reward)
    {
        using var game = new GameWorld();
        var (_, popup, _) = Ready(game);
        var start = CoinManager.Instance.Coins;
        var shown = new List<string>();
        var credits = new List<(int Coins, int ShownSoFar, int Ticks)>();
        // Each credit is recorded with the number of texts shown and ticks heard by then, which
        // proves that it comes after the count. A reward of 0 makes no tick but still raises one
        // update, with the old balance.
        CoinManager.CoinsUpdated += coins => credits.Add((coins, shown.Count, game.Audio.OneShots.Count(c => c.Clip == "tick")));

        game.Screens.ShowRewardUI(reward);
        for (var frame = 0; frame < 60 * 10 && popup.isRewarding; frame++)
        {
            game.Step();
            // Only changes of a visible text are kept, so a number that stays for several frames
            // is listed once.
            if (popup.reward.ActiveSelf && (shown.Count == 0 || shown[^1] != popup.rewardText.Text)) shown.Add(popup.rewardText.Text);
        }

        var expected = Enumerable.Range(1, reward).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(expected, shown.Where(s => s != "0"));
        Assert.Equal([(start + reward, reward, reward)], credits);
        Assert.Equal(start + reward, CoinManager.Instance.Coins);
        Assert.False(game.Preferences.IsDirty);
        Assert.Equal(reward, game.Audio.OneShots.Count(c => c.Clip == "tick"));
        Assert.Equal(1, game.Audio.OneShots.Count(c => c.Clip == "rewarded"));
        Assert.True(popup.congratsText.ActiveSelf && popup.sunburst.ActiveSelf);
        Assert.False(popup.animatedGiftBox.ActiveSelf);
    }

    [Fact]
    public void Closing_and_a_second_reward_are_ignored_while_the_popup_animates()
    {
        using var game = new GameWorld();
        var (_, popup, _) = Ready(game);
        var start = CoinManager.Instance.Coins;

        game.Screens.ShowRewardUI(20);
        game.RunSeconds(1f);
        game.Screens.HideRewardUI();
        // One second in, the popup is still busy. If this call were taken, the balance would not
        // end at start + 20.
        game.Screens.ShowRewardUI(45);
        Assert.True(game.Screens.rewardUI.ActiveSelf);

        game.RunSeconds(7f);
        Assert.False(popup.isRewarding);
        Assert.Equal(start + 20, CoinManager.Instance.Coins);
        game.Screens.HideRewardUI();
        Assert.False(game.Screens.rewardUI.ActiveSelf);
    }

    /// <summary>
    /// The three texts fail in different ways: "soon" is no number, the second does not fit in a
    /// long, and the third does but holds more ticks than a DateTime can. CanRewardNow reports each
    /// as a FormatException, while GrabDailyReward lets none out and an error quoting the text is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903")]
    public void A_stored_time_that_is_not_a_date_time_abandons_the_grab_without_granting_or_storing(string stored)
    {
        // One stored before the start is repaired then; this one goes bad while the game runs.
        var store = new MemoryPreferenceStore();
        using var game = new GameWorld(preferences: store);
        var (keeper, _, _) = Ready(game);
        store.SetString(DailyRewardController.NextRewardTimePPK, stored);
        var coins = CoinManager.Instance.Coins;

        Assert.Throws<FormatException>(() => keeper.CanRewardNow());
        game.Screens.GrabDailyReward();
        game.RunSeconds(8f);

        Assert.False(game.Screens.rewardUI.ActiveSelf);
        Assert.Equal(coins, CoinManager.Instance.Coins);
        Assert.Equal(stored, store.GetString(DailyRewardController.NextRewardTimePPK));
        Assert.Contains(game.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(stored, StringComparison.Ordinal));
    }
}
