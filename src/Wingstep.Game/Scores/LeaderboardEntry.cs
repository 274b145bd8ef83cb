namespace Wingstep.Game.Scores;

/// <summary>One line of the online leaderboard: a verified score, who made it and when.</summary>
public sealed record LeaderboardEntry(int Rank, string Nickname, int Score, DateTimeOffset Date);
