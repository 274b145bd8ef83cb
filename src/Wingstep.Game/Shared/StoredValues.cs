using Tamlo;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;
using Wingstep.Game.Content;

namespace Wingstep.Game.Shared;

/// <summary>
/// Every key the game stores, checked before the game scene reads any: a value out of its range, of the wrong
/// kind or unreadable is removed with one warning, so its keeper starts from the key's default and stores that,
/// while every other key keeps its value. A hand-edited or damaged file then costs a value, never a start.
/// </summary>
internal static class StoredValues
{
    public static IReadOnlyList<StoredKey> Keys { get; } =
    [
        new(ScoreManager.HIGHSCORE, "0"),
        new(CoinManager.PPK_COINS, "0"),
        new(HeartSystem.HeartNumKey, "5"),
        new(CharacterManager.CURRENT_CHARACTER_KEY, "0", Max: CharacterRoster.Count - 1),
        .. CharacterRoster.StoredNames.Select(static name => StoredKey.Flag(name, 0, 1, "0, locked")),
        StoredKey.Flag(SoundManager.MUTE_PREF_KEY, SoundManager.UN_MUTED, SoundManager.MUTED, "sound on"),
        StoredKey.Flag(SoundManager.MUSIC_PREF_KEY, SoundManager.MUSIC_OFF, SoundManager.MUSIC_ON, "music on"),
        StoredKey.Time(DailyRewardController.NextRewardTimePPK, "a reward is ready"),
        new(DailyRewardController.PendingRewardPPK, "none"),
        new(RatingRequester.GAMES_PLAYED_PPKEY, "0"),
        StoredKey.Time(RatingRequester.INSTALL_TIMESTAMP_PPKEY, "this start"),
        new(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPKEY, "no request yet", Min: RatingRequester.NoGameBasedRequestYet),
        StoredKey.Time(RatingRequester.LAST_REQUEST_TIME_PPKEY, "no request yet"),
    ];

    /// <summary>Removes every value that cannot be used, and saves once when one was.</summary>
    public static void Repair(IPreferenceStore preferences)
    {
        var repaired = 0;
        foreach (var key in Keys)
        {
            if (key.Problem(preferences) is not { } problem) continue;
            Log.Warning($"Stored '{key.Name}' {problem}; its default ({key.DefaultText}) is used from now on.");
            preferences.DeleteKey(key.Name);
            repaired++;
        }
        if (repaired > 0) preferences.Save();
    }
}
