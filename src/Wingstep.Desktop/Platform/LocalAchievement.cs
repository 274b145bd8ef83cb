namespace Wingstep.Desktop.Platform;

/// <summary>An achievement as the local game services are configured with it: its name and the score that earns it.</summary>
public sealed record LocalAchievement(string Name, int Score);
