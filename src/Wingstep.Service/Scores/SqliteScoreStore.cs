using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Wingstep.Service.Scores;

/// <summary>
/// Verified scores and run tickets in the service's SQLite file, on connections of their own beside the game
/// store's (the file is in WAL mode, so they read while it writes). A run's digest is unique: the same run counts once.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS verified_scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            score INTEGER NOT NULL,
            frames INTEGER NOT NULL,
            run_digest BLOB NOT NULL UNIQUE,
            verified_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS verified_scores_best ON verified_scores (account_id, score DESC, id);
        CREATE TABLE IF NOT EXISTS run_tickets (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            ticket_hash BLOB NOT NULL UNIQUE,
            issued_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS run_tickets_account ON run_tickets (account_id, id);
        """;

    private readonly string _connectionString;

    public SqliteScoreStore(string databasePath)
    {
        // Writes of the game store hold the file briefly; a score waits for them instead of failing.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, DefaultTimeout = 10, Pooling = true }.ToString();
        using var connection = Open();
        using var create = connection.CreateCommand();
        create.CommandText = Schema;
        create.ExecuteNonQuery();
    }

    public async ValueTask IssueTicketAsync(long accountId, byte[] ticketHash, DateTimeOffset issuedAt, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var transaction = connection.BeginTransaction();
        await using var insert = connection.CreateCommand();
        insert.CommandText = $"""
            INSERT INTO run_tickets (account_id, ticket_hash, issued_at) VALUES (@account, @ticket, @at);
            DELETE FROM run_tickets WHERE account_id = @account AND id NOT IN
                (SELECT id FROM run_tickets WHERE account_id = @account ORDER BY id DESC LIMIT {IScoreStore.TicketsPerAccount});
            """;
        insert.Parameters.AddWithValue("@account", accountId);
        insert.Parameters.AddWithValue("@ticket", ticketHash);
        insert.Parameters.AddWithValue("@at", Text(issuedAt));
        await insert.ExecuteNonQueryAsync(cancellation);
        await transaction.CommitAsync(cancellation);
    }

    public async ValueTask<bool> HoldsTicketAsync(long accountId, byte[] ticketHash, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT 1 FROM run_tickets WHERE account_id = @account AND ticket_hash = @ticket;";
        query.Parameters.AddWithValue("@account", accountId);
        query.Parameters.AddWithValue("@ticket", ticketHash);
        return await query.ExecuteScalarAsync(cancellation) is not null;
    }

    public async ValueTask<ScoreAdded> AddAsync(long accountId, byte[] ticketHash, int score, int frames, byte[] runDigest, DateTimeOffset verifiedAt,
        CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var transaction = connection.BeginTransaction();
        await using var use = connection.CreateCommand();
        use.CommandText = "DELETE FROM run_tickets WHERE account_id = @account AND ticket_hash = @ticket;";
        use.Parameters.AddWithValue("@account", accountId);
        use.Parameters.AddWithValue("@ticket", ticketHash);
        if (await use.ExecuteNonQueryAsync(cancellation) == 0) return ScoreAdded.NoTicket;

        await using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO verified_scores (account_id, score, frames, run_digest, verified_at) VALUES (@account, @score, @frames, @digest, @at)
            ON CONFLICT (run_digest) DO NOTHING;
            """;
        insert.Parameters.AddWithValue("@account", accountId);
        insert.Parameters.AddWithValue("@score", score);
        insert.Parameters.AddWithValue("@frames", frames);
        insert.Parameters.AddWithValue("@digest", runDigest);
        insert.Parameters.AddWithValue("@at", Text(verifiedAt));
        // A run counted before leaves the ticket as it was: the transaction is rolled back as it is disposed.
        if (await insert.ExecuteNonQueryAsync(cancellation) == 0) return ScoreAdded.CountedBefore;
        await transaction.CommitAsync(cancellation);
        return ScoreAdded.Added;
    }

    public async ValueTask<Leaderboard> LeaderboardAsync(long accountId, int count, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using var query = connection.CreateCommand();
        query.CommandText = ScoreQueries.Board;
        query.Parameters.AddWithValue("@me", accountId);
        query.Parameters.AddWithValue("@count", count);
        var lines = new List<LeaderboardLine>();
        await using var reader = await query.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            var at = DateTimeOffset.Parse(reader.GetString(4), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            lines.Add(new LeaderboardLine(checked((int)reader.GetInt64(0)), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), at));
        }
        return ScoreQueries.Split(lines, accountId, count);
    }

    public void Dispose()
    {
    }

    private static string Text(DateTimeOffset at) => at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }
}
