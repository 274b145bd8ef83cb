using Npgsql;

namespace Wingstep.Service.Scores;

/// <summary>
/// Verified scores and run tickets on the service's PostgreSQL server, on a data source of their own. The digest's
/// unique key makes "counted once" hold across every node: of two nodes adding the same run, one wins; and a ticket is
/// used up by one of them alone.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS verified_scores (
            id bigserial PRIMARY KEY,
            account_id bigint NOT NULL REFERENCES accounts (id),
            score integer NOT NULL,
            frames integer NOT NULL,
            run_digest bytea NOT NULL UNIQUE,
            verified_at timestamptz NOT NULL
        );
        CREATE INDEX IF NOT EXISTS verified_scores_best ON verified_scores (account_id, score DESC, id);
        CREATE TABLE IF NOT EXISTS run_tickets (
            id bigserial PRIMARY KEY,
            account_id bigint NOT NULL REFERENCES accounts (id),
            ticket_hash bytea NOT NULL UNIQUE,
            issued_at timestamptz NOT NULL
        );
        CREATE INDEX IF NOT EXISTS run_tickets_account ON run_tickets (account_id, id);
        """;

    private readonly NpgsqlDataSource _dataSource;

    public PostgresScoreStore(string connectionString)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
        // Creating the data source doesn't connect yet; opening a connection here makes an
        // unreachable server fail the constructor rather than the first request.
        using var connection = _dataSource.OpenConnection();
        using var create = new NpgsqlCommand(Schema, connection);
        create.ExecuteNonQuery();
    }

    public async ValueTask IssueTicketAsync(long accountId, byte[] ticketHash, DateTimeOffset issuedAt, CancellationToken cancellation)
    {
        await using var issue = _dataSource.CreateCommand($"""
            WITH issued AS (INSERT INTO run_tickets (account_id, ticket_hash, issued_at) VALUES ($1, $2, $3) RETURNING id)
            DELETE FROM run_tickets WHERE account_id = $1 AND id < ALL (
                SELECT id FROM issued
                UNION ALL
                (SELECT id FROM run_tickets WHERE account_id = $1 ORDER BY id DESC LIMIT {IScoreStore.TicketsPerAccount - 1}));
            """);
        issue.Parameters.Add(new NpgsqlParameter { Value = accountId });
        issue.Parameters.Add(new NpgsqlParameter { Value = ticketHash });
        issue.Parameters.Add(new NpgsqlParameter { Value = issuedAt.ToUniversalTime() });
        await issue.ExecuteNonQueryAsync(cancellation);
    }

    public async ValueTask<bool> HoldsTicketAsync(long accountId, byte[] ticketHash, CancellationToken cancellation)
    {
        await using var query = _dataSource.CreateCommand("SELECT 1 FROM run_tickets WHERE account_id = $1 AND ticket_hash = $2;");
        query.Parameters.Add(new NpgsqlParameter { Value = accountId });
        query.Parameters.Add(new NpgsqlParameter { Value = ticketHash });
        return await query.ExecuteScalarAsync(cancellation) is not null;
    }

    public async ValueTask<ScoreAdded> AddAsync(long accountId, byte[] ticketHash, int score, int frames, byte[] runDigest, DateTimeOffset verifiedAt,
        CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using var use = new NpgsqlCommand("DELETE FROM run_tickets WHERE account_id = $1 AND ticket_hash = $2;", connection, transaction);
        use.Parameters.Add(new NpgsqlParameter { Value = accountId });
        use.Parameters.Add(new NpgsqlParameter { Value = ticketHash });
        if (await use.ExecuteNonQueryAsync(cancellation) == 0) return ScoreAdded.NoTicket;

        await using var insert = new NpgsqlCommand("""
            INSERT INTO verified_scores (account_id, score, frames, run_digest, verified_at) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (run_digest) DO NOTHING;
            """, connection, transaction);
        insert.Parameters.Add(new NpgsqlParameter { Value = accountId });
        insert.Parameters.Add(new NpgsqlParameter { Value = score });
        insert.Parameters.Add(new NpgsqlParameter { Value = frames });
        insert.Parameters.Add(new NpgsqlParameter { Value = runDigest });
        insert.Parameters.Add(new NpgsqlParameter { Value = verifiedAt.ToUniversalTime() });
        // A run counted before leaves the ticket as it was: the transaction is rolled back as it is disposed.
        if (await insert.ExecuteNonQueryAsync(cancellation) == 0) return ScoreAdded.CountedBefore;
        await transaction.CommitAsync(cancellation);
        return ScoreAdded.Added;
    }

    public async ValueTask<Leaderboard> LeaderboardAsync(long accountId, int count, CancellationToken cancellation)
    {
        await using var query = _dataSource.CreateCommand(ScoreQueries.Board.Replace("@me", "$1", StringComparison.Ordinal).Replace("@count", "$2", StringComparison.Ordinal));
        query.Parameters.Add(new NpgsqlParameter { Value = accountId });
        query.Parameters.Add(new NpgsqlParameter { Value = (long)count });
        var lines = new List<LeaderboardLine>();
        await using var reader = await query.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            // The rank arrives as a bigint; checked makes one beyond int throw instead of
            // wrapping. The timestamptz is read as UTC, which is why the zero offset fits.
            lines.Add(new LeaderboardLine(checked((int)reader.GetInt64(0)), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3),
                new DateTimeOffset(reader.GetDateTime(4), TimeSpan.Zero)));
        }
        return ScoreQueries.Split(lines, accountId, count);
    }

    public void Dispose() => _dataSource.Dispose();
}
