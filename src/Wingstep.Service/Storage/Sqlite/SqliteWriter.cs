namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Group commit: every write of the process queues here, and one writer runs whatever has queued as one
/// transaction with one sync to disk, then hands each request its own result. One that throws fails alone;
/// the others of its batch commit (see <see cref="RunBatch"/>). No request learns its result before the batch
/// is on disk.
/// </summary>
/// <remarks>
/// The writer is a thread of its own, not a task on the thread pool: its commit blocks on the disk, and a
/// pool thread doing that held the requests it had just completed in its own local queue, waiting to be
/// stolen, and its wake-up sat behind whatever the request thread that queued it was still doing. From a
/// thread outside the pool, completions go to the pool's shared queue at once.
/// </remarks>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly object _gate = new();
    private readonly Queue<IWrite> _queue = new();
    private readonly SqliteSession _session;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _closed;
    private bool _waiting;

    public SqliteWriter(SqliteSession session)
    {
        _session = session;
        new Thread(Run) { IsBackground = true, Name = "SQLite writer" }.Start();
    }

    /// <summary>Queues a write; its task completes once the batch holding it is committed and synced.</summary>
    public Task<T> WriteAsync<T>(Func<SqliteSession, T> work, CancellationToken cancellation)
    {
        var write = new Write<T>(work, cancellation);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            _queue.Enqueue(write);
            if (_waiting)
            {
                _waiting = false;
                Monitor.Pulse(_gate);
            }
        }

        return write.Task;
    }

    /// <summary>Runs what is still queued, then stops the writer and closes its session.</summary>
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
                if (write.IsCancelled) write.Cancel();
                else batch.Add(write);
            }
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
            try
            {
                _session.Statement("BEGIN IMMEDIATE;").Execute();
                var failed = -1;
                for (var i = 0; failed < 0 && i < batch.Count; i++)
                {
                    if (!batch[i].Run(_session)) failed = i;
                    else if (i == batch.Count - 1) Take(batch);
                }

                if (failed >= 0)
                {
                    _session.TryRollback();
                    batch[failed].Reject();
                    batch.RemoveAt(failed);
                    continue;
                }

                _session.Statement("COMMIT;").Execute();
            }
            catch (Exception e)
            {
                // The transaction itself failed (the disk, a lock held too long by another process): nothing of
                // the batch is stored, and every request in it is told so.
                _session.TryRollback();
                foreach (var write in batch) write.Fail(e);
                return;
            }

            foreach (var write in batch) write.Complete();
            return;
        }
    }

    private interface IWrite
    {
        bool IsCancelled { get; }

        /// <summary>Runs the work; false when it threw, keeping the failure for <see cref="Reject"/>.</summary>
        bool Run(SqliteSession session);

        void Complete();

        /// <summary>Hands the caller the failure its own run threw.</summary>
        void Reject();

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
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        public void Complete() => _result.TrySetResult(_value!);

        public void Reject() => _result.TrySetException(_error!);

        public void Fail(Exception error) => _result.TrySetException(error);

        public void Cancel() => _result.TrySetCanceled(cancellation);
    }
}
