using Microsoft.Data.Sqlite;
using SQLitePCL;
using Wingstep.Service.Storage;
using Wingstep.Service.Storage.Sqlite;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

public sealed class SqliteWriterTests
{
    /// <summary>The two ways a write runs SQL: a kept command, or a statement compiled once and bound by position.</summary>
    public static TheoryData<string> SqlPaths => ["command", "statement"];

    [Theory]
    [MemberData(nameof(SqlPaths))]
    public async Task Writes_queued_together_each_get_their_own_result_and_one_that_fails_fails_alone(string sqlPath)
    {
        using var folder = new TempFolder();
        var connectionString = $"Data Source={folder.File("w.db")}";
        var writer = new SqliteWriter(new SqliteSession(connectionString), new StoreStatus());
        await writer.WriteAsync(s =>
        {
            s.Execute("CREATE TABLE t (n INTEGER NOT NULL CHECK (n <> 13));");
            return 0;
        }, CancellationToken.None);

        void Insert(SqliteSession session, long n)
        {
            if (sqlPath == "command") session.Execute("INSERT INTO t (n) VALUES ($n);", ("$n", n));
            else session.Statement("INSERT INTO t (n) VALUES (?1);").Bind(1, n).Execute();
        }

        // The first write holds its batch open until every other write has queued, so they all join that
        // running batch: the failing one and the cancelled one among them.
        using var allQueued = new ManualResetEventSlim();
        var first = writer.WriteAsync(s =>
        {
            allQueued.Wait(TimeSpan.FromSeconds(10));
            Insert(s, 999);
            return 0;
        }, CancellationToken.None);
        var writes = Enumerable.Range(0, 200).Select(n => writer.WriteAsync(s =>
        {
            // Two statements, so a failure of the second must also undo the first.
            Insert(s, 1000 + n);
            Insert(s, n);
            return n;
        }, CancellationToken.None)).ToList();
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();
        var skipped = writer.WriteAsync(s => s.Scalar("INSERT INTO t (n) VALUES (-1) RETURNING n;"), cancelled.Token);
        allQueued.Set();

        var failure = await Assert.ThrowsAsync<SqliteException>(() => writes[13]);
        Assert.Contains("CHECK", failure.Message);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => skipped);
        await first;
        writes.RemoveAt(13);
        Assert.Equal(Enumerable.Range(0, 200).Where(n => n != 13), await Task.WhenAll(writes));
        await writer.DisposeAsync();

        await using var check = new SqliteConnection(connectionString);
        check.Open();
        await using var count = check.CreateCommand();
        count.CommandText = "SELECT COUNT(*), SUM(n = 1013), SUM(n = -1) FROM t;";
        await using var reader = count.ExecuteReader();
        reader.Read();
        Assert.Equal((399L, 0L, 0L), (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
    }

    [Fact]
    public async Task A_disk_fault_stops_the_writer_for_good_failing_its_batch_and_every_later_write_while_reads_go_on()
    {
        using var folder = new TempFolder();
        var connectionString = $"Data Source={folder.File("w.db")}";
        var status = new StoreStatus();
        var writer = new SqliteWriter(new SqliteSession(connectionString), status);
        await writer.WriteAsync(s => s.Execute("CREATE TABLE t (n INTEGER NOT NULL);"), CancellationToken.None);

        // What SQLite reports when a write or sync of its file fails; one write of the batch meets it.
        using var allQueued = new ManualResetEventSlim();
        var first = writer.WriteAsync(s =>
        {
            allQueued.Wait(TimeSpan.FromSeconds(10));
            return s.Execute("INSERT INTO t (n) VALUES (1);");
        }, CancellationToken.None);
        var faulty = writer.WriteAsync<int>(_ => throw new SqliteException("disk I/O error", raw.SQLITE_IOERR), CancellationToken.None);
        var batchMate = writer.WriteAsync(s => s.Execute("INSERT INTO t (n) VALUES (2);"), CancellationToken.None);
        allQueued.Set();

        foreach (var write in new[] { first, faulty, batchMate })
        {
            var stopped = await Assert.ThrowsAsync<StoreStoppedException>(() => write);
            Assert.Contains("disk I/O error", stopped.Message);
        }
        Assert.False(status.TakesWrites);
        Assert.Contains("disk I/O error", status.StopReason);
        await Assert.ThrowsAsync<StoreStoppedException>(() => writer.WriteAsync(s => s.Execute("INSERT INTO t (n) VALUES (3);"), CancellationToken.None));
        await writer.DisposeAsync();

        await using var check = new SqliteConnection(connectionString);
        check.Open();
        await using var count = check.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM t;";
        Assert.Equal(0L, count.ExecuteScalar());
    }

    [Fact]
    public async Task A_caller_that_blocks_where_its_result_is_handed_over_holds_up_no_other_write()
    {
        using var folder = new TempFolder();
        await using var writer = new SqliteWriter(new SqliteSession($"Data Source={folder.File("w.db")}"), new StoreStatus());
        using var attached = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();

        // A continuation that asks to run where the result is set: if that were the writer, every later write
        // would wait for this caller.
        var stuck = writer.WriteAsync(_ => attached.Wait(TimeSpan.FromSeconds(10)), CancellationToken.None)
            .ContinueWith(_ => release.Wait(TimeSpan.FromSeconds(30)), TaskContinuationOptions.ExecuteSynchronously);
        attached.Set();
        var later = writer.WriteAsync(_ => 2, CancellationToken.None);

        Assert.Equal(2, await later.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(stuck.IsCompleted);
        release.Set();
        await stuck;
    }
}
