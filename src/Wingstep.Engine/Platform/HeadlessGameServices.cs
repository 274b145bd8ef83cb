using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Platform;

/// <summary>A local stand-in: signing in succeeds at once, the best reported score of each leaderboard is kept in memory.</summary>
public sealed class HeadlessGameServices : IGameServices
{
    private readonly Dictionary<string, long> _bestScores = new(StringComparer.Ordinal);

    public bool IsSignedIn { get; private set; }

    public event Action? SignedIn;

    public IReadOnlyDictionary<string, long> BestScores => _bestScores;

    public void SignIn()
    {
        Log.Info("Headless: signed in to game services as a local player");
        IsSignedIn = true;
        SignedIn?.Invoke();
    }

    public void ReportScore(string leaderboardId, long score)
    {
        Log.Info($"Headless: would report score {score} to leaderboard {leaderboardId}");
        if (!_bestScores.TryGetValue(leaderboardId, out var best) || score > best) _bestScores[leaderboardId] = score;
    }

    public void UnlockAchievement(string achievementId)
    {
        // Every game unlocks them all again: a headless run that logs nowhere builds no line for it.
        if (Log.IsWriting) Log.Info($"Headless: would unlock achievement {achievementId}");
    }

    public void LoadPlayerScore(string leaderboardId, Action<string, long?> onLoaded)
    {
        onLoaded(leaderboardId, _bestScores.TryGetValue(leaderboardId, out var best) ? best : null);
    }

    public void ShowLeaderboards() => Log.Info("Headless: would show the leaderboards");

    public void ShowAchievements() => Log.Info("Headless: would show the achievements");
}
