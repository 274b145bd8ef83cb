namespace Wingstep.Game.Scores;

/// <summary>The top of the online leaderboard and the player's own line (null before a score of theirs is verified).</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Own);
