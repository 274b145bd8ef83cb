using System.Globalization;
using System.Numerics;
using Wingstep.Desktop.Hosting;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// Game services of one local player: signing in reads the player's leaderboards and achievements from their
/// file in the data directory, reports and unlocks are written back at once, and the leaderboard and achievements
/// screens are drawn in the game. An unlock shows a short banner, as a platform's own notice does.
/// </summary>
public sealed partial class LocalGameServices(World world, GameServicesFile file, IReadOnlyList<LocalAchievement> achievements, Func<DateTimeOffset>? clock = null) : IGameServices
{
    public const string LeaderboardScreenName = "LeaderboardScreen";
    public const string AchievementsScreenName = "AchievementsScreen";
    public const string BannerName = "AchievementBanner";

    /// <summary>Best scores kept per leaderboard.</summary>
    public const int KeptScores = 8;

    private const float BannerSeconds = 3f;

    private readonly Func<DateTimeOffset> _clock = clock ?? (static () => DateTimeOffset.Now);
    // An unlock comes in play: its log line and banner text are made with the services, one per configured achievement.
    private readonly string[] _unlockLines = Texts(achievements, "Game services: achievement '", "' unlocked.");
    private readonly string[] _bannerTexts = Texts(achievements, "Achievement unlocked: ", "");
    private GameServicesRecord _record = new();
    private PlatformScreen? _screen;
    private Pending<GameServicesRecord>? _readAhead;
    private AchievementBanner? _banner;

    public bool IsSignedIn { get; private set; }

    public event Action? SignedIn;

    public GameServicesRecord Record => _record;

    /// <summary>
    /// Starts reading the file, and the first save's set-up, on a thread of its own: the game signs in during its
    /// first frame, which then only takes the result instead of waiting for the serializer to build itself.
    /// </summary>
    public void ReadAhead() => _readAhead ??= new Pending<GameServicesRecord>("Game services file", ReadAndPrepare);

    public void SignIn()
    {
        if (IsSignedIn) return;
        // Taken once: a read that failed is tried afresh by the next sign-in, as without reading ahead.
        var readAhead = _readAhead;
        _readAhead = null;
        _record = readAhead?.Result ?? ReadAndPrepare();
        // A drawn world gets its banner now rather than in the frame of the first unlock.
        if (world.Views.ForDrawing) _banner ??= AchievementBanner.Build(world, BannerName);
        IsSignedIn = true;
        Log.Info($"Game services: signed in as the local player ({_record.Achievements.Count} of {achievements.Count} achievements unlocked).");
        SignedIn?.Invoke();
    }

    private GameServicesRecord ReadAndPrepare()
    {
        var record = file.Load();
        record.Achievements.EnsureCapacity(achievements.Count);
        file.Prepare(record);
        return record;
    }

    public void ReportScore(string leaderboardId, long score)
    {
        if (!SignedInFor("report a score")) return;
        if (!_record.Leaderboards.TryGetValue(leaderboardId, out var entries)) _record.Leaderboards[leaderboardId] = entries = [];
        entries.Add(new LeaderboardEntry(score, _clock()));
        // Highest first; of equal scores the earlier one stays ahead.
        var kept = entries.OrderByDescending(static e => e.Score).ThenBy(static e => e.Date).Take(KeptScores).ToList();
        entries.Clear();
        entries.AddRange(kept);
        Save();
    }

    public void UnlockAchievement(string achievementId)
    {
        if (!SignedInFor("unlock an achievement")) return;
        var index = IndexOf(achievementId);
        if (index < 0)
        {
            Log.Warning($"Game services: no achievement named '{achievementId}' is configured; nothing unlocked.");
            return;
        }
        if (_record.Achievements.ContainsKey(achievementId)) return;
        _record.Achievements[achievementId] = _clock();
        Save();
        Log.Info(_unlockLines[index]);
        (_banner ??= AchievementBanner.Build(world, BannerName)).Show(_bannerTexts[index], BannerSeconds);
    }

    public void LoadPlayerScore(string leaderboardId, Action<string, long?> onLoaded)
    {
        long? best = IsSignedIn && _record.Leaderboards.TryGetValue(leaderboardId, out var entries) && entries.Count > 0 ? entries.Max(static e => e.Score) : null;
        onLoaded(leaderboardId, best);
    }

    /// <summary>The service's verified leaderboard when the player is logged in to it, else this player's own.</summary>
    public void ShowLeaderboards()
    {
        if (!SignedInFor("show the leaderboards")) return;
        if (!TryShowOnlineBoard()) ShowLocalBoard();
    }

    private void ShowLocalBoard()
    {
        var board = _record.Leaderboards.Keys.Order(StringComparer.Ordinal).FirstOrDefault();
        var entries = board is null ? [] : _record.Leaderboards[board];
        var screen = Open(LeaderboardScreenName, "LEADERBOARD", Math.Max(1, entries.Count) * 118f);
        PlatformScreen.AddLabel(screen.Card, "Board", board is null ? "No scores yet" : board + " · your best runs", 46f, new Vector2(0f, 170f), PlatformScreen.Muted);
        for (var i = 0; i < entries.Count; i++)
        {
            var row = screen.AddRow("Row" + (i + 1), 230f + i * 118f, 100f);
            var rank = PlatformScreen.AddRowText(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture), 48f, PlatformScreen.Muted, right: false);
            rank.Size = new Vector2(80f, rank.Size.Y);
            PlatformScreen.AddRowText(row, "Score", entries[i].Score.ToString(CultureInfo.InvariantCulture), 56f, PlatformScreen.Ink, right: false, margin: 130f);
            PlatformScreen.AddRowText(row, "Date", entries[i].Date.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture), 40f, PlatformScreen.Muted, right: true);
        }
        screen.PressOnBack(screen.AddButton("Close", "Close", new Vector2(0f, -100f), new Vector2(360f, 120f), PlatformScreen.Primary, screen.Close));
    }

    public void ShowAchievements()
    {
        if (!SignedInFor("show the achievements")) return;
        var screen = Open(AchievementsScreenName, "ACHIEVEMENTS", achievements.Count * 150f);
        var unlocked = achievements.Count(a => _record.Achievements.ContainsKey(a.Name));
        PlatformScreen.AddLabel(screen.Card, "Count", $"{unlocked} of {achievements.Count} unlocked", 46f, new Vector2(0f, 170f), PlatformScreen.Muted);
        for (var i = 0; i < achievements.Count; i++)
        {
            var achievement = achievements[i];
            var isUnlocked = _record.Achievements.TryGetValue(achievement.Name, out var when);
            var row = screen.AddRow("Row" + (i + 1), 230f + i * 150f, 130f);
            var medal = row.CreateChild("Medal").AddComponent<Engine.Ui.Image>();
            medal.Icon = "star";
            medal.Color = isUnlocked ? PlatformScreen.Gold : PlatformScreen.Secondary.WithAlpha(0.5f);
            medal.Anchor = new Vector2(0f, 0.5f);
            medal.Offset = new Vector2(70f, 0f);
            medal.Size = new Vector2(84f, 84f);
            var name = PlatformScreen.AddRowText(row, "Name", achievement.Name, 50f, isUnlocked ? PlatformScreen.Ink : PlatformScreen.Muted, right: false, margin: 130f);
            name.Offset += new Vector2(0f, -22f);
            // Only a score of exactly this value unlocks (one passed over does not), so the text says so; short enough to
            // leave room for the date of an unlock beside it.
            var detail = PlatformScreen.AddRowText(row, "Detail", string.Create(CultureInfo.InvariantCulture, $"Score exactly {achievement.Score}"), 36f, PlatformScreen.Muted, right: false, margin: 130f);
            detail.Offset += new Vector2(0f, 28f);
            PlatformScreen.AddRowText(row, "State", isUnlocked ? when.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "Locked", 38f, isUnlocked ? PlatformScreen.Primary : PlatformScreen.Muted, right: true);
        }
        screen.PressOnBack(screen.AddButton("Close", "Close", new Vector2(0f, -100f), new Vector2(360f, 120f), PlatformScreen.Primary, screen.Close));
    }

    // The card fits its rows: the title and caption above them, the close button below.
    private PlatformScreen Open(string name, string title, float rowsHeight)
    {
        _screen?.Close();
        _screen = new PlatformScreen(world, name, title, new Vector2(920f, 230f + rowsHeight + 230f));
        return _screen;
    }

    // A loop rather than a query, which would be compiled at run time in the start.
    private static string[] Texts(IReadOnlyList<LocalAchievement> achievements, string before, string after)
    {
        var texts = new string[achievements.Count];
        for (var i = 0; i < texts.Length; i++) texts[i] = before + achievements[i].Name + after;
        return texts;
    }

    // A loop rather than a predicate: an unlock comes in play, where a closure would be made for every call.
    private int IndexOf(string achievementId)
    {
        for (var i = 0; i < achievements.Count; i++)
        {
            if (achievements[i].Name == achievementId) return i;
        }
        return -1;
    }

    private bool SignedInFor(string what)
    {
        if (IsSignedIn) return true;
        Log.Warning($"Game services: cannot {what} before signing in.");
        return false;
    }

    private void Save()
    {
        try
        {
            file.Save(_record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game services: '{file.Path}' could not be written: {e.Message}");
        }
    }
}
