/*
 * Starts the game on preferences that hold values it cannot use, and checks that each falls back
 * alone, with one warning, and is repaired in the store. BadValues supplies the key, the bad value
 * and the expected reading; Read turns the state of the running game into the text to compare. A
 * second test plays a session onto disk and holds the keys in the file against StoredValues.Keys,
 * so a newly stored key has to be listed there.
 */
using Tamlo;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;
using Wingstep.Game.Shared;

namespace Wingstep.Game.Tests.Settings;

[Collection(GameCollection.Name)]
public sealed class StoredValuesTests
{
    /// <summary>
    /// Both kept values differ from what their keys fall back to, 0 and 5, so a neighbour reset by
    /// mistake is noticed.
    /// </summary>
    private const int KeptHighScore = 7;
    private const int KeptHearts = 3;

    // Every stored key with a value it cannot hold, and what the game reads after the start instead.
    public static TheoryData<string, object, string> BadValues => new()
    {
        { "HIGHSCORE", -1, "0" },
        { "HIGHSCORE", "seven", "0" },
        { "TAMLO_COINS", -100, "0" },
        { "HeartNum", -5, "5" },
        { "HeartNum", "five", "5" },
        { "TAMLO_CURRENT_CHARACTER", -2, "0" },
        { "TAMLO_CURRENT_CHARACTER", 99, "0" },
        { "BOLT", 7, "locked" },
        { "COSMO", -1, "locked" },
        { "MutePreference", 2, "sound on" },
        { "MusicPreference", -1, "music on" },
        { "TAMLO_NEXT_DAILY_REWARD_TIME", "garbage", "reward ready" },
        { "TAMLO_NEXT_DAILY_REWARD_TIME", 12, "reward ready" },
        { "TAMLO_NEXT_DAILY_REWARD_TIME", "9223372036854775807", "reward ready" },
        { "TAMLO_PENDING_DAILY_REWARD", -30, "0" },
        { "TAMLO_GAMES_PLAYED", -3, "0" },
        { "TAMLO_INSTALL_TIMESTAMP", "garbage", "this start" },
        { "TAMLO_LAST_REQUEST_GAMES_PLAYED", -10000, "-9999" },
        { "TAMLO_LAST_REQUEST_TIME", "99999999999999999999", "no request" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_the_game_cannot_use_falls_back_to_its_default_alone_with_one_warning_and_is_repaired(string key, object bad, string expected)
    {
        var preferences = new MemoryPreferenceStore();
        // The good values go in first, because the bad one must overwrite them when the key under
        // test is the high score or the hearts.
        preferences.SetInt(ScoreManager.HIGHSCORE, KeptHighScore);
        preferences.SetInt(HeartSystem.HeartNumKey, KeptHearts);
        preferences.SetInt("MOCHI", 1);
        // The type of the bad value picks the setter, so a key meant for a number can be given
        // text and the other way round.
        if (bad is int number) preferences.SetInt(key, number);
        else preferences.SetString(key, (string)bad);
        // Saving here leaves the store clean before the start; if it is clean again afterwards,
        // the repair was saved as well and not only made in memory.
        preferences.Save();
        using var game = new GameWorld(preferences: preferences);
        game.WaitForStartScreen();

        Assert.Empty(game.LogLines.Texts(LogLevel.Error));
        // One warning, and about this key only (the offline world adds its own about the network).
        var warning = Assert.Single(game.LogLines.Texts(LogLevel.Warning), t => t.StartsWith("Stored '", StringComparison.Ordinal));
        Assert.StartsWith($"Stored '{key}' holds ", warning);
        Assert.Equal(expected, Read(game, key));
        Assert.False(preferences.IsDirty);
        // Runs the game's own checks over the store after the start: null means that the key no
        // longer has a problem.
        Assert.All(StoredValues.Keys, k => Assert.Null(k.Problem(preferences)));
        // The other keys keep their values.
        if (key != ScoreManager.HIGHSCORE) Assert.Equal(KeptHighScore, ScoreManager.Instance.HighScore);
        if (key != HeartSystem.HeartNumKey) Assert.Equal(KeptHearts, game.Hearts.heartNum);
        Assert.Equal(1, preferences.GetInt("MOCHI"));
    }

    // A key added later without a check would fail here.
    [Fact]
    public void Every_key_a_played_session_stores_is_one_the_start_checks()
    {
        // The new Guid keeps runs at the same time out of each other's folder, and the finally
        // block removes it even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "wingstep-stored-" + Guid.NewGuid().ToString("N"));
        try
        {
            var preferences = new FilePreferenceStore(folder);
            // The inner block disposes the game before the file is read.
            using (var game = new GameWorld(preferences: preferences))
            {
                game.WaitForStartScreen();
                // The session goes through features that store something: the daily reward, a
                // played game and the sound settings.
                game.Screens.GrabDailyReward();
                game.RunSeconds(8f);
                game.Screens.HideRewardUI();
                game.StartGame();
                game.RunSeconds(10f);
                SoundManager.Instance.ToggleMute();
                SoundManager.Instance.ToggleMusic();
                // These keys are written directly instead of being earned through play, so that
                // they too appear in the file.
                game.Preferences.SetInt("BOLT", 1);
                Utilities.StoreTime(RatingRequester.LAST_REQUEST_TIME_PPKEY, DateTime.Now);
                game.Preferences.SetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPKEY, 1);
                preferences.Save();
            }

            using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(preferences.FilePath));
            var checkedKeys = StoredValues.Keys.Select(k => k.Name).ToHashSet();
            // The test runs from file to list only: a listed key that the session never stored
            // does not fail it.
            Assert.All(file.RootElement.EnumerateObject().Select(p => p.Name), k => Assert.Contains(k, checkedKeys));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Most arms ask the game's own classes, so the test sees what the player would get and not
    /// just the stored number. The install time counts as this start when it is less than a minute
    /// from now. For the last request's games the fallback of -9999 gives the same text whether the
    /// repair removed the key or rewrote it. A new key in BadValues needs an arm here, or the last
    /// one throws.
    /// </summary>
    private static string Read(GameWorld game, string key) => key switch
    {
        "HIGHSCORE" => ScoreManager.Instance.HighScore.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "TAMLO_COINS" => CoinManager.Instance.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "HeartNum" => game.Hearts.heartNum.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "TAMLO_CURRENT_CHARACTER" => CharacterManager.CurrentCharacterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "BOLT" or "COSMO" => game.Preferences.GetInt(key) == 1 ? "unlocked" : "locked",
        "MutePreference" => SoundManager.Instance.IsMuted() ? "muted" : "sound on",
        "MusicPreference" => SoundManager.Instance.IsMusicOff() ? "music off" : "music on",
        "TAMLO_NEXT_DAILY_REWARD_TIME" => DailyRewardController.Instance.CanRewardNow() ? "reward ready" : "waiting",
        "TAMLO_PENDING_DAILY_REWARD" => game.Preferences.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
        "TAMLO_GAMES_PLAYED" => RatingRequester.Instance!.GetGamesPlayed().ToString(System.Globalization.CultureInfo.InvariantCulture),
        "TAMLO_INSTALL_TIMESTAMP" => (DateTime.Now - RatingRequester.Instance!.GetInstallTime()).Duration() < TimeSpan.FromMinutes(1) ? "this start" : "other",
        "TAMLO_LAST_REQUEST_GAMES_PLAYED" => game.Preferences.GetInt(key, -9999).ToString(System.Globalization.CultureInfo.InvariantCulture),
        "TAMLO_LAST_REQUEST_TIME" => Utilities.GetTime(key, DateTime.UnixEpoch) == DateTime.UnixEpoch ? "no request" : "a request",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "No reader for this key."),
    };
}
