namespace Wingstep.Service.Scores;

/// <summary>The top of the board and the asking account's own line (null when it has no verified score).</summary>
public sealed record Leaderboard(IReadOnlyList<LeaderboardLine> Top, LeaderboardLine? Own);
