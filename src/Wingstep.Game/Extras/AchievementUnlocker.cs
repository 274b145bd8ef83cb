using Wingstep.Engine.Core;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>Unlocks achievements of the game services when the score reaches their values exactly. One per process, kept across loads.</summary>
public sealed class AchievementUnlocker : Component
{
    private static AchievementUnlocker? _instance;

    public bool disable;
    public ScoreAchievement[] achievements = [];

    public static AchievementUnlocker? Instance => _instance;

    // Scores grow by one to three a landing, so a value passed over without being hit unlocks nothing.
    public void OnScoreUpdated(int score)
    {
        if (disable) return;
        foreach (var achievement in achievements)
        {
            if (achievement.scoreToUnlock != score) continue;
            if (achievement.achievementName is { } name) World.Platform.GameServices.UnlockAchievement(name);
            return;
        }
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnEnabled() => ScoreManager.ScoreUpdated += OnScoreUpdated;

    protected override void OnDisabled() => ScoreManager.ScoreUpdated -= OnScoreUpdated;

    internal static void ResetClassWideState() => _instance = null;
}
