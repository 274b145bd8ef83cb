namespace Wingstep.Service.Scores;

/// <summary>One account's best verified score and its place: ties go to the score verified first.</summary>
public sealed record LeaderboardLine(int Rank, long AccountId, string Nickname, int Score, DateTimeOffset VerifiedAt);
