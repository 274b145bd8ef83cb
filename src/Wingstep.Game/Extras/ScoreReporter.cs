using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>
/// Reports every finished game's score to a leaderboard of the game services and, when the player signs in,
/// reconciles the local high score with the leaderboard. One per process, kept across loads.
/// </summary>
public sealed class ScoreReporter : Component
{
    private static ScoreReporter? _instance;

    // The service subscribed to, so the handler leaves the same one even if the platform's is swapped meanwhile.
    private IGameServices? _services;

    public bool disable;
    public string leaderboardName = "Score";

    public static ScoreReporter? Instance => _instance;

    public void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver && !disable) ReportScore(ScoreManager.Instance.Score, leaderboardName);
    }

    public void OnUserAuthenticated()
    {
        if (!disable) World.Platform.GameServices.LoadPlayerScore(leaderboardName, OnLeaderboardScoreLoaded);
    }

    public void ReportScore(int score, string ldbName) => World.Platform.GameServices.ReportScore(ldbName, score);

    public void OnLeaderboardScoreLoaded(string ldbName, long? score)
    {
        if (score is not { } loaded) return;
        var value = unchecked((int)loaded);
        var high = ScoreManager.Instance.HighScore;
        if (high > value) ReportScore(high, leaderboardName);
        else if (high < value) ScoreManager.Instance.UpdateHighScore(value);
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnEnabled()
    {
        _services = World.Platform.GameServices;
        _services.SignedIn += OnUserAuthenticated;
        GameManager.GameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisabled()
    {
        if (_services is not null) _services.SignedIn -= OnUserAuthenticated;
        _services = null;
        GameManager.GameStateChanged -= OnGameStateChanged;
    }

    // The game services sign the player in when the game starts; the high score is read by then.
    protected override void OnStarted()
    {
        var services = World.Platform.GameServices;
        if (!services.IsSignedIn) services.SignIn();
    }

    internal static void ResetClassWideState() => _instance = null;
}
