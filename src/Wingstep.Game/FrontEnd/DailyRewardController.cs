using System.Globalization;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>
/// Keeps the time of the next free coin reward (stored, local time) and the reward's size range. One per process,
/// kept across loads.
/// </summary>
public sealed class DailyRewardController : Component
{
    public const string NextRewardTimePPK = "TAMLO_NEXT_DAILY_REWARD_TIME";

    /// <summary>The coins of a reward taken but not yet credited; stored in the same save as the next reward time.</summary>
    public const string PendingRewardPPK = "TAMLO_PENDING_DAILY_REWARD";

    private static DailyRewardController? _instance;

    public int rewardIntervalHours = 6;
    public int rewardIntervalMinutes;
    public int rewardIntervalSeconds;
    public int minRewardValue = 20;
    public int maxRewardValue = 50;

    /// <summary>The wall clock the reward times are read from; the device's own unless a test sets another.</summary>
    public TimeProvider clock = TimeProvider.System;

    public static DailyRewardController Instance => _instance ?? throw new InvalidOperationException("No DailyRewardController is live.");

    public DateTime NextRewardTime => GetNextRewardTime();

    public TimeSpan TimeUntilReward => NextRewardTime - Now;

    private DateTime Now => clock.GetUtcNow().LocalDateTime;

    public bool CanRewardNow() => TimeUntilReward <= TimeSpan.Zero;

    /// <summary>A raw reward in [<see cref="minRewardValue"/>, <see cref="maxRewardValue"/>], both ends included.</summary>
    public int GetRandomReward() => Random.Range(minRewardValue, maxRewardValue + 1);

    public void ResetNextRewardTime() =>
        StoreNextRewardTime(Now + new TimeSpan(rewardIntervalHours, rewardIntervalMinutes, rewardIntervalSeconds));

    /// <summary>
    /// Takes a reward of <paramref name="coins"/>: the next reward time and the coins, as pending, go out in one save,
    /// so a stop before the popup credits them can neither lose the reward nor let it be taken again.
    /// </summary>
    public void TakeReward(int coins)
    {
        World.Preferences.SetInt(PendingRewardPPK, World.Preferences.GetInt(PendingRewardPPK) + coins);
        ResetNextRewardTime();
    }

    /// <summary>
    /// Credits <paramref name="coins"/> of a reward and takes them off the pending coins in the same save, so they
    /// count exactly once. The popup calls it when its count ends.
    /// </summary>
    public void CreditReward(int coins)
    {
        var pending = World.Preferences.GetInt(PendingRewardPPK) - coins;
        if (pending > 0) World.Preferences.SetInt(PendingRewardPPK, pending);
        else World.Preferences.DeleteKey(PendingRewardPPK);
        CoinManager.Instance.AddCoins(coins);
        World.Preferences.Save();
    }

    /// <summary>Stores the time as the decimal text of its 64-bit binary form (negative for a local time) and saves at once.</summary>
    public void StoreNextRewardTime(DateTime time)
    {
        World.Preferences.SetString(NextRewardTimePPK, time.ToBinary().ToString(CultureInfo.InvariantCulture));
        World.Preferences.Save();
    }

    /// <summary>
    /// The stored time, or now when none is stored (a first reward is there at once). A stored text that is not a
    /// 64-bit binary date-time throws <see cref="FormatException"/>, so whatever asked is abandoned.
    /// </summary>
    public DateTime GetNextRewardTime() =>
        TryGetNextRewardTime(out var time)
            ? time
            : throw new FormatException($"The stored next reward time '{World.Preferences.GetString(NextRewardTimePPK, "")}' is not a date-time.");

    /// <summary>The time left without throwing, for a display that asks every frame; false when the stored time is unreadable.</summary>
    internal bool TryGetTimeUntilReward(out TimeSpan left)
    {
        var readable = TryGetNextRewardTime(out var next);
        left = readable ? next - Now : TimeSpan.Zero;
        return readable;
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    // Coins still pending at a start are a reward whose popup was stopped (closed, killed) before its count ended.
    // The coin keeper was created first, so it has read its balance by now.
    protected override void OnStarted()
    {
        var coins = World.Preferences.GetInt(PendingRewardPPK);
        if (coins <= 0) return;
        CreditReward(coins);
        Log.Info($"Daily reward: {coins} coins taken before the last stop are credited now.");
    }

    internal static void ResetClassWideState() => _instance = null;

    private bool TryGetNextRewardTime(out DateTime time)
    {
        var text = World.Preferences.GetString(NextRewardTimePPK, "");
        time = Now;
        return string.IsNullOrEmpty(text) || Utilities.TryParseTime(text, out time);
    }
}
