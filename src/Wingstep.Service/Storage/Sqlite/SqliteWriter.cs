using System.Threading.Channels;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Group commit: every write of the process queues here, and one writer runs whatever has queued as one
/// transaction with one sync to disk, then hands each request its own result. Each write runs inside a
/// savepoint of its own, so one that throws is undone alone and fails alone; the others of its batch commit.
/// No request learns its result before the batch is on disk.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteSession _session;
    private readonly Task _loop;

    public SqliteWriter(SqliteSession session)
    {
        _session = session;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Queues a write; its task completes once the batch holding it is committed and synced.</summary>
    public Task<T> WriteAsync<T>(Func<SqliteSession, T> work, CancellationToken cancellation)
    {
        var write = new Write<T>(work, cancellation);
        ObjectDisposedException.ThrowIf(!_queue.Writer.TryWrite(write), this);
        return write.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        _session.Dispose();
    }

    private async Task RunAsync()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
            {
                // A request whose client has gone before its turn is not run at all.
                if (write.IsCancelled) write.Cancel();
                else batch.Add(write);
            }

            if (batch.Count > 0) RunBatch(batch);
            batch.Clear();
        }
    }

    private void RunBatch(List<IWrite> batch)
    {
        var done = new List<IWrite>(batch.Count);
        try
        {
            _session.Execute("BEGIN IMMEDIATE;");
            foreach (var write in batch)
            {
                _session.Execute("SAVEPOINT one;");
                if (write.Run(_session))
                {
                    _session.Execute("RELEASE one;");
                    done.Add(write);
                }
                else
                {
                    _session.Execute("ROLLBACK TO one;");
                    _session.Execute("RELEASE one;");
                }
            }

            _session.Execute("COMMIT;");
        }
        catch (Exception e)
        {
            // The transaction itself failed (the disk, a lock held too long by another process): nothing of
            // the batch is stored, so every request in it that had not already failed is told so.
            _session.TryRollback();
            foreach (var write in batch) write.Fail(e);
            return;
        }

        foreach (var write in done) write.Complete();
    }

    private interface IWrite
    {
        bool IsCancelled { get; }

        /// <summary>Runs the work; false when it threw (the failure is already handed to its caller).</summary>
        bool Run(SqliteSession session);

        void Complete();

        void Fail(Exception error);

        void Cancel();
    }

    private sealed class Write<T>(Func<SqliteSession, T> work, CancellationToken cancellation) : IWrite
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;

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
                _result.TrySetException(e);
                return false;
            }
        }

        public void Complete() => _result.TrySetResult(_value!);

        public void Fail(Exception error) => _result.TrySetException(error);

        public void Cancel() => _result.TrySetCanceled(cancellation);
    }
}
