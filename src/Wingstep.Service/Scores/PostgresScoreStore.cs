/*
 * Keeps verified scores in one table, reached through a connection pool that lives as long as the
 * store. The constructor creates the table, which refers to accounts, so that table must exist
 * first. AddAsync leaves the decision about duplicates to the database, and LeaderboardAsync runs
 * the query text held in ScoreQueries, adapted to this driver's positional parameters.
 */
using Npgsql;

namespace Wingstep.Service.Scores;

/// <summary>
/// Verified scores on the service's PostgreSQL server, on a data source of their own. The digest's unique key
/// makes "counted once" hold across every node: of two nodes adding the same run, one wins.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    /// <summary>
    /// Run at each start, so every statement must tolerate what already exists. IF NOT EXISTS looks
    /// only at the name: changing a column here doesn't alter an existing table. The index puts an
    /// account's highest score first and, among equals, the lowest id.
    /// </summary>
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

    public async ValueTask<bool> AddAsync(long accountId, int score, int frames, byte[] runDigest, DateTimeOffset verifiedAt, CancellationToken cancellation)
    {
        // A known digest inserts no row instead of raising an error. The parameters have no names,
        // so they must be added in the order $1 to $5.
        await using var insert = _dataSource.CreateCommand("""
            INSERT INTO verified_scores (account_id, score, frames, run_digest, verified_at) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (run_digest) DO NOTHING;
            """);
        insert.Parameters.Add(new NpgsqlParameter { Value = accountId });
        insert.Parameters.Add(new NpgsqlParameter { Value = score });
        insert.Parameters.Add(new NpgsqlParameter { Value = frames });
        insert.Parameters.Add(new NpgsqlParameter { Value = runDigest });
        // Npgsql writes a DateTimeOffset to timestamptz only when its offset is zero, so
        // 14:00+02:00 is sent as 12:00+00:00.
        insert.Parameters.Add(new NpgsqlParameter { Value = verifiedAt.ToUniversalTime() });
        // One row means the run is new, zero that its digest was there already. Other failures,
        // such as an unknown account, throw.
        return await insert.ExecuteNonQueryAsync(cancellation) == 1;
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
