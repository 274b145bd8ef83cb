using System.Globalization;
using Wingstep.Service.Scores;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Verified scores in the game store's file, written by its one writer and read on its readers, so a score
/// never waits on another connection's lock. A run's digest is unique: the same run counts once.
/// </summary>
internal sealed class SqliteScoreStore(SqliteWriter writer, SqliteReaders readers) : IScoreStore
{
    public async ValueTask<bool> AddAsync(long accountId, int score, int frames, byte[] runDigest, DateTimeOffset verifiedAt,
        CancellationToken cancellation) => await writer.WriteAsync(session => session.Execute("""
            INSERT INTO verified_scores (account_id, score, frames, run_digest, verified_at) VALUES ($account, $score, $frames, $digest, $at)
            ON CONFLICT (run_digest) DO NOTHING;
            """,
            ("$account", accountId), ("$score", score), ("$frames", frames), ("$digest", runDigest),
            ("$at", verifiedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture))) == 1, cancellation);

    public ValueTask<Leaderboard> LeaderboardAsync(long accountId, int count, CancellationToken cancellation) =>
        ValueTask.FromResult(readers.Read(session =>
        {
            var lines = new List<LeaderboardLine>();
            using var reader = session.Reader(ScoreQueries.Board, ("@me", accountId), ("@count", count));
            while (reader.Read())
            {
                var at = DateTimeOffset.Parse(reader.GetString(4), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
                lines.Add(new LeaderboardLine(checked((int)reader.GetInt64(0)), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), at));
            }

            return ScoreQueries.Split(lines, accountId, count);
        }));

    /// <summary>The game store owns the file's connections and closes them.</summary>
    public void Dispose()
    {
    }
}
