namespace Tamlo;

/// <summary>An achievement of the game services, unlocked when a game's score is exactly <paramref name="scoreToUnlock"/>.</summary>
public readonly record struct ScoreAchievement(string? achievementName, int scoreToUnlock);
