namespace Wingstep.Engine.Platform;

/// <summary>The platform's player account with leaderboards and achievements, all addressed by their configured ids.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>Raised when a sign-in succeeds.</summary>
    event Action? SignedIn;

    void SignIn();

    void ReportScore(string leaderboardId, long score);

    void UnlockAchievement(string achievementId);

    /// <summary>Loads the signed-in player's score; the callback gets the leaderboard id and the score, or null when none could be loaded.</summary>
    void LoadPlayerScore(string leaderboardId, Action<string, long?> onLoaded);

    void ShowLeaderboards();

    void ShowAchievements();
}
