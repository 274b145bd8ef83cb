using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wingstep.Service.Telemetry;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Group commit: every write of the process queues here, and one writer, a thread of its own, takes whatever
/// has queued and runs it as one transaction. SQLite syncs the log inside each commit (<c>synchronous = FULL</c>)
/// before readers can see it, so a commit readers see is on disk, and each request gets its own result only
/// after its commit. Results are completed onto the thread pool: no request's code ever runs on the writer.
/// A write that throws fails alone; the others of its batch commit (see <see cref="RunBatch"/>).
/// </summary>
/// <remarks>
/// A disk fault on any step of a batch (a failed write, commit or sync, a full disk, a damaged page) stops the
/// writer for good: after a failed sync SQLite no longer knows what of its log is on disk, and a commit it said
/// failed may yet come back when the file is next opened. The writer fails that batch and every later write with
/// <see cref="StoreStoppedException"/> and says so in the store's <see cref="StoreStatus"/>; reads go on.
/// </remarks>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private static readonly KeyValuePair<string, object?> StoreTag = new("store", "sqlite");

    private readonly object _gate = new();
    private readonly Queue<IWrite> _queue = new();
    private readonly SqliteSession _session;
    private readonly StoreStatus _status;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _closed;
    private bool _waiting;

    public SqliteWriter(SqliteSession session, StoreStatus status)
    {
        _session = session;
        _status = status;
        new Thread(Run) { IsBackground = true, Name = "SQLite writer" }.Start();
    }

    /// <summary>Queues a write; its task completes once the batch holding it is committed and on disk.</summary>
    public Task<T> WriteAsync<T>(Func<SqliteSession, T> work, CancellationToken cancellation)
    {
        var write = new Write<T>(work, cancellation);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            if (_status.StopReason is { } reason) return Task.FromException<T>(new StoreStoppedException(reason));
            _queue.Enqueue(write);
            if (_waiting)
            {
                _waiting = false;
                Monitor.Pulse(_gate);
            }
        }

        return write.Task;
    }

    /// <summary>Runs what is still queued, hands out every result, then closes the session.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.Pulse(_gate);
        }

        await _stopped.Task;
        _session.Dispose();
    }

    private void Run()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (TakeBatch(batch))
        {
            RunBatch(batch);
            batch.Clear();
        }

        _stopped.SetResult();
    }

    /// <summary>
    /// Sleeps until something is queued and moves it into the batch, up to its limit; false once the writer is
    /// closed and nothing is left. A request whose client has gone is not run at all.
    /// </summary>
    private bool TakeBatch(List<IWrite> batch)
    {
        lock (_gate)
        {
            while (batch.Count == 0)
            {
                while (_queue.Count == 0)
                {
                    if (_closed) return false;
                    _waiting = true;
                    Monitor.Wait(_gate);
                }

                TakeQueued(batch);
            }

            return true;
        }
    }

    private void TakeQueued(List<IWrite> batch)
    {
        while (batch.Count < MaxBatch && _queue.TryDequeue(out var write))
        {
            if (write.IsCancelled) write.Cancel();
            else batch.Add(write);
        }
    }

    /// <summary>
    /// Runs the batch in one transaction; writes that queue meanwhile join it before the commit, so they share its
    /// sync. A write that throws (rare: refusals are results, not failures) fails alone: the transaction is rolled
    /// back and the batch runs again without it, so no one's result comes from a transaction that did not commit.
    /// </summary>
    private void RunBatch(List<IWrite> batch)
    {
        try
        {
            while (batch.Count > 0)
            {
                var started = Stopwatch.GetTimestamp();
                _session.Statement("BEGIN IMMEDIATE;").Execute();
                var failed = RunAll(batch);
                if (failed < 0)
                {
                    var committing = Stopwatch.GetTimestamp();
                    _session.Statement("COMMIT;").Execute();
                    // The commit is where SQLite writes and syncs the log (synchronous = FULL).
                    ServiceMetrics.SyncTime.Record(Stopwatch.GetElapsedTime(committing).TotalSeconds, StoreTag);
                    ServiceMetrics.CommitTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, StoreTag);
                    ServiceMetrics.BatchSize.Record(batch.Count, StoreTag);
                    foreach (var write in batch) write.Complete();
                    return;
                }

                _session.TryRollback();
                batch[failed].Complete();
                batch.RemoveAt(failed);
            }
        }
        catch (Exception e)
        {
            _session.TryRollback();
            // The transaction itself failed: nothing of the batch is known to be stored, and every request in it is told so.
            Exception error = SqliteFaults.IsDiskFault(e) ? Stop(e) : e;
            foreach (var write in batch) write.Fail(error);
        }
    }

    /// <summary>Runs each write, taking in what queues meanwhile; the index of the first that threw, or -1.</summary>
    private int RunAll(List<IWrite> batch)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            if (!batch[i].Run(_session)) return i;
            if (i == batch.Count - 1 && batch.Count < MaxBatch)
            {
                lock (_gate) TakeQueued(batch);
            }
        }

        return -1;
    }

    /// <summary>Stops taking writes and fails what has queued; the error the batch's requests are told.</summary>
    private StoreStoppedException Stop(Exception fault)
    {
        var reason = $"The disk failed a write of the SQLite store, which takes no more writes until it is restarted: {fault.Message}";
        _status.StopWrites(reason, DateTimeOffset.UtcNow);
        var stopped = new StoreStoppedException(_status.StopReason!, fault);
        lock (_gate)
        {
            while (_queue.TryDequeue(out var write)) write.Fail(stopped);
        }

        return stopped;
    }

    private interface IWrite
    {
        bool IsCancelled { get; }

        /// <summary>Runs the work; false when it threw, keeping its error for <see cref="Complete"/>. A disk fault is not kept but thrown, since it is the batch's.</summary>
        bool Run(SqliteSession session);

        /// <summary>Hands the write its value, or its own error, once its batch has committed or it was taken out.</summary>
        void Complete();

        void Fail(Exception error);

        void Cancel();
    }

    private sealed class Write<T>(Func<SqliteSession, T> work, CancellationToken cancellation) : IWrite
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;
        private Exception? _error;

        public Task<T> Task => _result.Task;

        public bool IsCancelled => cancellation.IsCancellationRequested;

        public bool Run(SqliteSession session)
        {
            try
            {
                _value = work(session);
                _error = null;
                return true;
            }
            catch (Exception e) when (!SqliteFaults.IsDiskFault(e))
            {
                _error = e;
                return false;
            }
        }

        public void Complete()
        {
            if (_error is null) _result.TrySetResult(_value!);
            else _result.TrySetException(_error);
        }

        public void Fail(Exception error) => _result.TrySetException(error);

        public void Cancel() => _result.TrySetCanceled(cancellation);
    }
}
