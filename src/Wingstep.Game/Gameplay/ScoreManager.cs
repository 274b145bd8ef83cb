/*
 * Adds landing points to the running score, tells listeners through static events and stores the
 * best score in the preferences as soon as it is beaten. OnCreated claims the static instance.
 * HighScore holds the stored value only once OnStarted has called Reset.
 */
using Wingstep.Engine.Core;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>Keeps the score of the running game and the best score ever (stored). One per process, kept across loads.</summary>
public sealed class ScoreManager : Component
{
    public const string HIGHSCORE = "HIGHSCORE";

    private static ScoreManager? _instance;

    public static event Action<int>? ScoreUpdated;

    public static event Action<int>? HighscoreUpdated;

    public static ScoreManager Instance => _instance ?? throw new InvalidOperationException("No ScoreManager is live.");

    public int Score { get; private set; }

    public int HighScore { get; private set; }

    public bool HasNewHighScore { get; private set; }

    public void Reset()
    {
        Score = 0;
        HighScore = World.Preferences.GetInt(HIGHSCORE, 0);
        HasNewHighScore = false;
    }

    public void AddScore(int amount)
    {
        Score += amount;
        ScoreUpdated?.Invoke(Score);
        // With a best of 10, adding 3 to 9 gives 12 and stores it; a further 2 gives 14, again
        // above the best, so the flag stays set as points keep coming.
        if (Score > HighScore)
        {
            UpdateHighScore(Score);
            HasNewHighScore = true;
        }
        else
        {
            HasNewHighScore = false;
        }
    }

    public void UpdateHighScore(int newHighScore)
    {
        if (newHighScore <= HighScore) return;
        // Set before the event is raised, so handlers that read HighScore see the new value.
        HighScore = newHighScore;
        World.Preferences.SetInt(HIGHSCORE, HighScore);
        HighscoreUpdated?.Invoke(HighScore);
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnStarted() => Reset();

    internal static void ResetClassWideState()
    {
        _instance = null;
        ScoreUpdated = null;
        HighscoreUpdated = null;
    }
}
