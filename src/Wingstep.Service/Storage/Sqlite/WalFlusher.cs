using System.Diagnostics;
using Microsoft.Win32.SafeHandles;
using Wingstep.Service.Telemetry;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Puts the writer's commits on disk off the writer's thread, so the writer runs the next batch while the disk
/// syncs the last one. The writer commits without a sync (WAL with <c>synchronous = NORMAL</c>, which still
/// syncs around checkpoints) and hands the commit here; one thread syncs the log file back to back, each sync
/// covering every commit handed over before it began, and only then are the commit's writes told their results.
/// </summary>
/// <remarks>
/// A commit is visible to readers before its sync, so a read that may have seen one waits for it too
/// (<see cref="WhenDurable"/>): no reply, to a read or a write, shows what a power cut could still take back.
/// Commits are numbered before they run, so a reader that sees a commit also sees its number.
/// </remarks>
internal sealed class WalFlusher : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly SafeFileHandle? _log;
    private readonly CompletionThread _completions;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<ReadWaiter> _readers = [];
    private List<IDurableWork> _writes = [];
    private List<IDurableWork> _syncing = [];
    private long _claimed;
    private long _handed;
    private long _synced;
    private bool _unsynced;
    private bool _sleeping;
    private bool _closed;

    private WalFlusher(SafeFileHandle? log, CompletionThread completions)
    {
        _log = log;
        _completions = completions;
        new Thread(Run) { IsBackground = true, Name = "SQLite log sync" }.Start();
    }

    /// <summary>
    /// Readies the writer's session: the database in WAL mode, one commit synced by SQLite itself (its first
    /// sync of a new log also syncs the folder, so the log file itself survives a power cut), then commits
    /// without a sync. A file that cannot keep a write-ahead log keeps syncing inside every commit, and this
    /// flusher then only passes the results on.
    /// </summary>
    public static WalFlusher Open(SqliteSession writer, CompletionThread completions)
    {
        if (!string.Equals(writer.Scalar("PRAGMA journal_mode = WAL;") as string, "wal", StringComparison.OrdinalIgnoreCase))
            return new WalFlusher(null, completions);

        var version = (long)writer.Scalar("PRAGMA user_version;")!;
        writer.Execute($"BEGIN IMMEDIATE; PRAGMA user_version = {version}; COMMIT;");
        // SQLite keeps this file, and so this handle's file, for as long as the writer's connection is open.
        var log = File.OpenHandle(Path.GetFullPath(writer.Connection.DataSource) + "-wal", FileMode.Open,
            FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        writer.Execute("PRAGMA synchronous = NORMAL;");
        return new WalFlusher(log, completions);
    }

    /// <summary>Whether a commit handed over is still waiting for its sync or in it.</summary>
    public bool Syncing => Volatile.Read(ref _handed) > Volatile.Read(ref _synced);

    /// <summary>
    /// Numbers the commit about to run. Call it before the COMMIT, then hand the commit over with
    /// <see cref="Committed"/> or <see cref="Abandoned"/>, in the order they were numbered.
    /// </summary>
    public long Claim() => Interlocked.Increment(ref _claimed);

    /// <summary>The numbered commit is done; its writes are told their results once it is on disk.</summary>
    public void Committed(long commit, IReadOnlyList<IDurableWork> writes)
    {
        lock (_gate)
        {
            for (var i = 0; i < writes.Count; i++) _writes.Add(writes[i]);
            _handed = commit;
            _unsynced = true;
            Wake();
        }
    }

    /// <summary>The numbered commit failed and stored nothing: a read waiting on its number needs no sync for it.</summary>
    public void Abandoned(long commit)
    {
        lock (_gate)
        {
            _handed = commit;
            Wake();
        }
    }

    /// <summary>Completes once every commit that a read which has just ended could have seen is on disk.</summary>
    public ValueTask WhenDurable()
    {
        var seen = Volatile.Read(ref _claimed);
        if (Volatile.Read(ref _synced) >= seen) return ValueTask.CompletedTask;

        var waiter = new ReadWaiter(seen);
        lock (_gate)
        {
            if (_synced >= seen) return ValueTask.CompletedTask;
            _readers.Add(waiter);
        }

        return new ValueTask(waiter.Task);
    }

    /// <summary>Syncs what has been handed over, then stops the thread and closes the log's handle.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.Pulse(_gate);
        }

        await _stopped.Task;
        _log?.Dispose();
    }

    private void Wake()
    {
        if (!_sleeping) return;
        _sleeping = false;
        Monitor.Pulse(_gate);
    }

    private void Run()
    {
        while (TakeHanded(out var upTo, out var sync))
        {
            Exception? failure = null;
            try
            {
                if (sync && _log is not null)
                {
                    var started = Stopwatch.GetTimestamp();
                    RandomAccess.FlushToDisk(_log);
                    ServiceMetrics.SyncTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds);
                }
            }
            catch (Exception e)
            {
                // The commits are in the log but not known to be on disk, so their writes are told they failed.
                failure = e;
            }

            _completions.Hand(_syncing, failure);
            _syncing.Clear();
            ReleaseReaders(upTo, failure);
        }

        _stopped.SetResult();
    }

    /// <summary>
    /// Sleeps until a commit has been handed over since the last sync; false once closed with nothing left. A
    /// reader may wait on a commit still running: until it is handed over there is nothing to do for it.
    /// </summary>
    private bool TakeHanded(out long upTo, out bool sync)
    {
        BriefSpin.Until(this, static self => Volatile.Read(ref self._handed) > Volatile.Read(ref self._synced));
        lock (_gate)
        {
            while (_handed <= _synced)
            {
                if (_closed)
                {
                    (upTo, sync) = (0, false);
                    return false;
                }

                _sleeping = true;
                Monitor.Wait(_gate);
            }

            (upTo, sync) = (_handed, _unsynced);
            _unsynced = false;
            (_syncing, _writes) = (_writes, _syncing);
            return true;
        }
    }

    private void ReleaseReaders(long upTo, Exception? failure)
    {
        lock (_gate)
        {
            Volatile.Write(ref _synced, upTo);
            for (var i = _readers.Count - 1; i >= 0; i--)
            {
                if (_readers[i].Commit > upTo) continue;
                _completions.Hand(_readers[i], failure);
                _readers[i] = _readers[^1];
                _readers.RemoveAt(_readers.Count - 1);
            }
        }
    }

    private sealed class ReadWaiter(long commit) : IDurableWork
    {
        private readonly TaskCompletionSource _done = new();

        public long Commit => commit;

        public Task Task => _done.Task;

        public void Finish(Exception? syncFailure)
        {
            if (syncFailure is null) _done.TrySetResult();
            else _done.TrySetException(syncFailure);
        }
    }
}
