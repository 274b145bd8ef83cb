/*
 * Keeps a run's ticket from issue to use, and ranks the scores that tickets were spent on. A
 * ticket is stored as a hash, can be looked up without being used up, and is deleted in the same
 * write that adds its score. Changes run as delegates on the writer's thread and complete after
 * their batch commits; lookups and the leaderboard use the readers.
 */
using System.Globalization;
using Wingstep.Service.Scores;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Verified scores and run tickets in the game store's file, written by its one writer and read on its readers, so a
/// score never waits on another connection's lock. A run's digest is unique: the same run counts once.
/// </summary>
internal sealed class SqliteScoreStore(SqliteWriter writer, SqliteReaders readers) : IScoreStore
{
    public async ValueTask IssueTicketAsync(long accountId, byte[] ticketHash, DateTimeOffset issuedAt, CancellationToken cancellation) =>
        await writer.WriteAsync(session =>
        {
            session.Execute("INSERT INTO run_tickets (account_id, ticket_hash, issued_at) VALUES ($account, $ticket, $at);",
                ("$account", accountId), ("$ticket", ticketHash), ("$at", Text(issuedAt)));
            // Runs after the insert so the new ticket counts among those kept; ids only grow, so
            // the lowest ids, the oldest tickets, go first.
            return session.Execute($"""
                DELETE FROM run_tickets WHERE account_id = $account AND id NOT IN
                    (SELECT id FROM run_tickets WHERE account_id = $account ORDER BY id DESC LIMIT {IScoreStore.TicketsPerAccount});
                """, ("$account", accountId));
        }, cancellation);

    /// <summary>
    /// The answer can be outdated by the time a score is added, so AddAsync tests the ticket again
    /// itself.
    /// </summary>
    public ValueTask<bool> HoldsTicketAsync(long accountId, byte[] ticketHash, CancellationToken cancellation) =>
        ValueTask.FromResult(readers.Read(session =>
            session.Scalar("SELECT 1 FROM run_tickets WHERE account_id = $account AND ticket_hash = $ticket;",
                ("$account", accountId), ("$ticket", ticketHash)) is not null));

    // Decided before anything changes, since the writer's transaction holds other requests' writes too.
    public async ValueTask<ScoreAdded> AddAsync(long accountId, byte[] ticketHash, int score, int frames, byte[] runDigest, DateTimeOffset verifiedAt,
        CancellationToken cancellation) => await writer.WriteAsync(session =>
    {
        // Looks across all accounts, and before the ticket is touched, so a repeated run leaves
        // its ticket unspent.
        if (session.Scalar("SELECT 1 FROM verified_scores WHERE run_digest = $digest;", ("$digest", runDigest)) is not null)
            return ScoreAdded.CountedBefore;
        // The delete both tests and spends the ticket: zero rows means this account does not hold
        // it. If the insert below throws, the rollback brings the ticket back.
        if (session.Execute("DELETE FROM run_tickets WHERE account_id = $account AND ticket_hash = $ticket;",
                ("$account", accountId), ("$ticket", ticketHash)) == 0)
            return ScoreAdded.NoTicket;
        session.Execute("""
            INSERT INTO verified_scores (account_id, score, frames, run_digest, verified_at) VALUES ($account, $score, $frames, $digest, $at);
            """,
            ("$account", accountId), ("$score", score), ("$frames", frames), ("$digest", runDigest), ("$at", Text(verifiedAt)));
        return ScoreAdded.Added;
    }, cancellation);

    public ValueTask<Leaderboard> LeaderboardAsync(long accountId, int count, CancellationToken cancellation) =>
        ValueTask.FromResult(readers.Read(session =>
        {
            var lines = new List<LeaderboardLine>();
            using var reader = session.Reader(ScoreQueries.Board, ("@me", accountId), ("@count", count));
            while (reader.Read())
            {
                var at = DateTimeOffset.Parse(reader.GetString(4), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
                // A first column above 2147483647 throws here rather than wrapping to a wrong
                // number.
                lines.Add(new LeaderboardLine(checked((int)reader.GetInt64(0)), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), at));
            }

            return ScoreQueries.Split(lines, accountId, count);
        }));

    /// <summary>
    /// Converts to UTC first, so 14:00 at +02:00 is stored as 12:00 ending in Z, and stored texts
    /// sort in time order.
    /// </summary>
    private static string Text(DateTimeOffset at) => at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>The game store owns the file's connections and closes them.</summary>
    public void Dispose()
    {
    }
}
