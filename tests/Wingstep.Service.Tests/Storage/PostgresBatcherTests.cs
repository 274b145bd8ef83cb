using Npgsql;
using Wingstep.Service.Storage.Postgres;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

public sealed class PostgresBatcherTests
{
    [SkippableFact]
    public async Task Statements_queued_together_each_get_their_own_row_and_one_that_fails_fails_alone()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using var dataSource = NpgsqlDataSource.Create(database.Target);
        await using (var create = dataSource.CreateCommand("CREATE TABLE t (n integer NOT NULL CHECK (n <> 13));"))
            await create.ExecuteNonQueryAsync();

        var batcher = new PostgresBatcher(dataSource, 2);
        // Two inserts in one statement, so a failure of the second must also undo the first; a few accounts,
        // so the batch reorders them.
        var statements = Enumerable.Range(0, 200).Select(n => batcher.RunAsync(n % 7,
            "WITH first AS (INSERT INTO t (n) VALUES ($1 + 1000)) INSERT INTO t (n) VALUES ($1) RETURNING n;",
            [n], row => row!.GetInt32(0), CancellationToken.None)).ToList();
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();
        var skipped = batcher.RunAsync(0, "INSERT INTO t (n) VALUES (-1) RETURNING n;", [], row => row is not null,
            cancelled.Token);
        var none = batcher.RunAsync(0, "SELECT n FROM t WHERE n = -2;", [], row => row is null, CancellationToken.None);
        // A reader that throws fails its own request only; its statement has committed with the batch.
        var misread = batcher.RunAsync<int>(3, "INSERT INTO t (n) VALUES (-3) RETURNING n;", [],
            _ => throw new FormatException(), CancellationToken.None);

        var failure = await Assert.ThrowsAsync<PostgresException>(() => statements[13]);
        Assert.Equal(PostgresErrorCodes.CheckViolation, failure.SqlState);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => skipped);
        Assert.True(await none);
        await Assert.ThrowsAsync<FormatException>(() => misread);
        statements.RemoveAt(13);
        Assert.Equal(Enumerable.Range(0, 200).Where(n => n != 13), await Task.WhenAll(statements));
        await batcher.DisposeAsync();

        await using var count = dataSource.CreateCommand(
            "SELECT COUNT(*), COUNT(*) FILTER (WHERE n IN (1013, -1)), COUNT(*) FILTER (WHERE n = -3) FROM t;");
        await using var reader = await count.ExecuteReaderAsync();
        await reader.ReadAsync();
        Assert.Equal((399L, 0L, 1L), (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
    }
}
