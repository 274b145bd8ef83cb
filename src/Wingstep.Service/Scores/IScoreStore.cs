namespace Wingstep.Service.Scores;

/// <summary>The verified scores and the tickets runs are claimed with, kept beside the game store in the same database.</summary>
public interface IScoreStore : IDisposable
{
    /// <summary>The newest tickets of an account that stay valid; issuing another lets the oldest go.</summary>
    public const int TicketsPerAccount = 8;

    /// <summary>Keeps a ticket issued to the account, letting the account's oldest go beyond <see cref="TicketsPerAccount"/>.</summary>
    ValueTask IssueTicketAsync(long accountId, byte[] ticketHash, DateTimeOffset issuedAt, CancellationToken cancellation);

    /// <summary>Whether the ticket was issued to this account and is not used yet.</summary>
    ValueTask<bool> HoldsTicketAsync(long accountId, byte[] ticketHash, CancellationToken cancellation);

    /// <summary>Keeps a verified score and uses up the ticket it was claimed with, both or neither.</summary>
    ValueTask<ScoreAdded> AddAsync(long accountId, byte[] ticketHash, int score, int frames, byte[] runDigest, DateTimeOffset verifiedAt,
        CancellationToken cancellation);

    /// <summary>Each account's best score, best first, earlier first among equals: the first <paramref name="count"/>
    /// lines and the line of <paramref name="accountId"/>.</summary>
    ValueTask<Leaderboard> LeaderboardAsync(long accountId, int count, CancellationToken cancellation);
}
