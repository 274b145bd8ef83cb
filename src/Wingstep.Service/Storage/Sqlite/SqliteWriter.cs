using System.Diagnostics;
using Wingstep.Service.Telemetry;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Group commit: every write of the process queues here, and one writer runs whatever has queued as one
/// transaction, then hands the commit to the <see cref="WalFlusher"/> and runs the next batch while the disk
/// syncs. Each request learns its own result once its commit is on disk. One that throws fails alone; the
/// others of its batch commit (see <see cref="RunBatch"/>).
/// </summary>
/// <remarks>
/// Three threads of their own, not tasks on the thread pool: the writer, the sync, and the
/// <see cref="CompletionThread"/> that hands out the results. Each stage blocks or spins on its own work, and
/// none waits for a pool thread to wake.
/// </remarks>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private static readonly KeyValuePair<string, object?> StoreTag = new("store", "sqlite");

    private readonly object _gate = new();
    private readonly Queue<IWrite> _queue = new();
    private readonly SqliteSession _session;
    private readonly CompletionThread _completions = new();
    private readonly WalFlusher _flusher;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile int _queued;
    private bool _closed;
    private bool _waiting;

    public SqliteWriter(SqliteSession session)
    {
        _session = session;
        _flusher = WalFlusher.Open(session, _completions);
        new Thread(Run) { IsBackground = true, Name = "SQLite writer" }.Start();
    }

    /// <summary>Queues a write; its task completes once the batch holding it is committed and on disk.</summary>
    public Task<T> WriteAsync<T>(Func<SqliteSession, T> work, CancellationToken cancellation)
    {
        var write = new Write<T>(work, cancellation);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            _queue.Enqueue(write);
            _queued = _queue.Count;
            if (_waiting)
            {
                _waiting = false;
                Monitor.Pulse(_gate);
            }
        }

        return write.Task;
    }

    /// <summary>Completes once every commit that a read which has just ended could have seen is on disk.</summary>
    public ValueTask WhenDurable() => _flusher.WhenDurable();

    /// <summary>Runs and syncs what is still queued, hands out every result, then closes the session.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.Pulse(_gate);
        }

        await _stopped.Task;
        await _flusher.DisposeAsync();
        await _completions.DisposeAsync();
        _session.Dispose();
    }

    private void Run()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (WaitForWork())
        {
            Take(batch);
            if (batch.Count > 0) RunBatch(batch);
            batch.Clear();
        }

        _stopped.SetResult();
    }

    /// <summary>Sleeps until something is queued; false once the writer is closed and nothing is left.</summary>
    private bool WaitForWork()
    {
        BriefSpin.Until(this, static self => self._queued > 0);
        lock (_gate)
        {
            while (_queue.Count == 0)
            {
                if (_closed) return false;
                _waiting = true;
                Monitor.Wait(_gate);
            }

            return true;
        }
    }

    /// <summary>Moves what has queued into the batch, up to its limit; a request whose client has gone is not run at all.</summary>
    private void Take(List<IWrite> batch)
    {
        lock (_gate)
        {
            while (batch.Count < MaxBatch && _queue.TryDequeue(out var write))
            {
                if (write.IsCancelled) _completions.Hand(write, null);
                else batch.Add(write);
            }

            _queued = _queue.Count;
        }
    }

    /// <summary>
    /// While the last commit is still syncing, the open transaction takes in whatever arrives, and commits the
    /// moment the disk is free: a commit could not be synced any sooner, and one commit per sync writes each
    /// changed page once.
    /// </summary>
    private void TakeWhileSyncing(List<IWrite> batch)
    {
        var spin = new SpinWait();
        var patientUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 1000;
        while (batch.Count < MaxBatch)
        {
            if (_queued > 0)
            {
                Take(batch);
                return;
            }

            if (!_flusher.Syncing) return;
            // A sync usually ends within a fraction of a millisecond; on a slow disk, poll without burning a core.
            if (Stopwatch.GetTimestamp() < patientUntil) spin.SpinOnce(sleep1Threshold: -1);
            else Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs the batch in one transaction. Writes that queue while it runs join it before the commit, so they
    /// share its sync instead of waiting a whole cycle for the next. A write that throws (rare: refusals are
    /// results, not failures) fails alone: the transaction is rolled back and the batch runs again without it,
    /// so no one's result comes from a transaction that did not commit.
    /// </summary>
    private void RunBatch(List<IWrite> batch)
    {
        while (batch.Count > 0)
        {
            var commit = 0L;
            var started = Stopwatch.GetTimestamp();
            try
            {
                _session.Statement("BEGIN IMMEDIATE;").Execute();
                var failed = -1;
                for (var i = 0; failed < 0 && i < batch.Count; i++)
                {
                    if (!batch[i].Run(_session)) failed = i;
                    else if (i == batch.Count - 1) TakeWhileSyncing(batch);
                }

                if (failed >= 0)
                {
                    // Its own error, which it keeps, is what it is told.
                    _session.TryRollback();
                    _completions.Hand(batch[failed], null);
                    batch.RemoveAt(failed);
                    continue;
                }

                commit = _flusher.Claim();
                _session.Statement("COMMIT;").Execute();
            }
            catch (Exception e)
            {
                // The transaction itself failed (the disk, a lock held too long by another process): nothing of
                // the batch is stored, and every request in it is told so.
                _session.TryRollback();
                if (commit > 0) _flusher.Abandoned(commit);
                _completions.Hand(batch, e);
                return;
            }

            ServiceMetrics.BatchSize.Record(batch.Count, StoreTag);
            ServiceMetrics.CommitTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, StoreTag);
            _flusher.Committed(commit, batch);
            return;
        }
    }

    private interface IWrite : IDurableWork
    {
        bool IsCancelled { get; }

        /// <summary>Runs the work; false when it threw, keeping the failure, which it is then finished with.</summary>
        bool Run(SqliteSession session);
    }

    /// <summary>
    /// One queued write. Its task's continuations run where it is finished, on the completion thread, so the
    /// request's reply is written from there without another hop.
    /// </summary>
    private sealed class Write<T>(Func<SqliteSession, T> work, CancellationToken cancellation) : IWrite
    {
        private readonly TaskCompletionSource<T> _result = new();
        private T? _value;
        private Exception? _error;
        private bool _ran;

        public Task<T> Task => _result.Task;

        public bool IsCancelled => cancellation.IsCancellationRequested;

        public bool Run(SqliteSession session)
        {
            _ran = true;
            try
            {
                _value = work(session);
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        /// <summary>A write never run was cancelled; one that threw is told its own error; any other, the batch's outcome.</summary>
        public void Finish(Exception? failure)
        {
            if (_error is not null) _result.TrySetException(_error);
            else if (failure is not null) _result.TrySetException(failure);
            else if (IsCancelled && !_ran) _result.TrySetCanceled(cancellation);
            else _result.TrySetResult(_value!);
        }
    }
}
