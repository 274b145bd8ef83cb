namespace Wingstep.Desktop.Platform;

/// <summary>What the local game services keep on disk: the best scores of each leaderboard and when each achievement was unlocked.</summary>
public sealed class GameServicesRecord
{
    public Dictionary<string, List<LeaderboardEntry>> Leaderboards { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, DateTimeOffset> Achievements { get; init; } = new(StringComparer.Ordinal);
}
