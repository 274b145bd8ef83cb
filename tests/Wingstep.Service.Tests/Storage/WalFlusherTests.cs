/*
 * Checks when WalFlusher lets reads and writers' results go, on a real SQLite session with a
 * CompletionThread. Each test claims a commit number, then reports it committed or abandoned, and
 * watches the task from WhenDurable or the outcome that reaches a Recorder. One test uses a file
 * database with a write-ahead log, the other an in-memory one.
 */
using Wingstep.Service.Storage.Sqlite;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

public sealed class WalFlusherTests
{
    /// <summary>
    /// How long the pending read is watched before it counts as waiting; a read that wrongly went
    /// ahead has this long to show itself.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(200);

    [Fact]
    public async Task The_writer_commits_without_a_sync_and_a_read_waits_for_every_commit_it_may_have_seen()
    {
        // Disposal runs in reverse order: flusher, completion thread, session, and the folder
        // last, once nothing holds the database file.
        using var folder = new TempFolder();
        using var session = new SqliteSession($"Data Source={folder.File("f.db")}");
        await using var completions = new CompletionThread();
        await using var flusher = WalFlusher.Open(session, completions);
        // In SQLite 1 is NORMAL, under which a commit in WAL mode does not sync the log itself.
        Assert.Equal(("wal", 1L), ((string)session.Scalar("PRAGMA journal_mode;")!, (long)session.Scalar("PRAGMA synchronous;")!));

        // A commit numbered and running: a read ending now may have seen it, so it waits for its sync.
        var running = flusher.Claim();
        var read = flusher.WhenDurable().AsTask();
        await Task.Delay(Patience);
        Assert.False(read.IsCompleted);

        var write = new Recorder();
        flusher.Committed(running, [write]);
        await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([null], await write.Outcomes.WaitAsync(TimeSpan.FromSeconds(10)));

        // A commit that failed has nothing to sync, and a read waiting on it goes on all the same.
        var failed = flusher.Claim();
        var afterFailure = flusher.WhenDurable().AsTask();
        flusher.Abandoned(failed);
        await afterFailure.WaitAsync(TimeSpan.FromSeconds(10));

        // Nothing running: a read is answered at once.
        Assert.True(flusher.WhenDurable().AsTask().IsCompleted);
    }

    [Fact]
    public async Task A_database_without_a_write_ahead_log_keeps_syncing_in_its_commits_and_still_hands_out_results()
    {
        using var session = new SqliteSession("Data Source=:memory:");
        await using var completions = new CompletionThread();
        await using var flusher = WalFlusher.Open(session, completions);
        // 2 is FULL: Open leaves syncing inside the commit here.
        Assert.Equal(2L, (long)session.Scalar("PRAGMA synchronous;")!);

        var write = new Recorder();
        flusher.Committed(flusher.Claim(), [write]);
        Assert.Equal([null], await write.Outcomes.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    private sealed class Recorder : IDurableWork
    {
        /// <summary>
        /// Continuations run asynchronously so that the awaiting test does not resume inside
        /// Finish, on its caller's thread.
        /// </summary>
        private readonly TaskCompletionSource<Exception?[]> _outcomes = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<Exception?[]> Outcomes => _outcomes.Task;

        public void Finish(Exception? syncFailure) => _outcomes.SetResult([syncFailure]);
    }
}
