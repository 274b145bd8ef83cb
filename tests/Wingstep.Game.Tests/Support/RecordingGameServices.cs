/*
 * Stands in for the platform's game services in tests, keeping each reported score, unlock and
 * load in call order. Reported scores don't flow into Stored, so a test decides alone what a load
 * returns.
 */
using Wingstep.Engine.Platform;

namespace Wingstep.Game.Tests.Support;

/// <summary>Game services that record every call; a leaderboard's stored score is set up front.</summary>
internal sealed class RecordingGameServices : IGameServices
{
    public Dictionary<string, long> Stored { get; } = [];

    public List<(string Leaderboard, long Score)> Reported { get; } = [];

    public List<string> Loaded { get; } = [];

    public List<string> Unlocked { get; } = [];

    public bool IsSignedIn { get; private set; }

    public event Action? SignedIn;

    public void SignIn()
    {
        // Set before the event, so handlers already see the player as signed in.
        IsSignedIn = true;
        SignedIn?.Invoke();
    }

    public void ReportScore(string leaderboardId, long score) => Reported.Add((leaderboardId, score));

    public void UnlockAchievement(string achievementId) => Unlocked.Add(achievementId);

    public void LoadPlayerScore(string leaderboardId, Action<string, long?> onLoaded)
    {
        Loaded.Add(leaderboardId);
        // Answers before returning; a leaderboard without a stored score yields null, not zero.
        onLoaded(leaderboardId, Stored.TryGetValue(leaderboardId, out var score) ? score : null);
    }

    public void ShowLeaderboards() { }

    public void ShowAchievements() { }
}
