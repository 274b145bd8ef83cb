namespace Wingstep.Service.Scores;

/// <summary>The verified scores, kept beside the game store in the same database.</summary>
public interface IScoreStore : IDisposable
{
    /// <summary>Keeps a verified score; false (nothing kept) when the same run was counted before, for anyone.</summary>
    ValueTask<bool> AddAsync(long accountId, int score, int frames, byte[] runDigest, DateTimeOffset verifiedAt, CancellationToken cancellation);

    /// <summary>Each account's best score, best first, earlier first among equals: the first <paramref name="count"/>
    /// lines and the line of <paramref name="accountId"/>.</summary>
    ValueTask<Leaderboard> LeaderboardAsync(long accountId, int count, CancellationToken cancellation);
}
