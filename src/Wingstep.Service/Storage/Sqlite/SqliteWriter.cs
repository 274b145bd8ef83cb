using System.Threading.Channels;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Group commit: every write of the process queues here, and one writer runs whatever has queued as one
/// transaction with one sync to disk, then hands each request its own result. One that throws fails alone;
/// the others of its batch commit (see <see cref="RunBatch"/>). No request learns its result before the batch
/// is on disk.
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

    /// <summary>
    /// Runs the batch in one transaction. A write that throws (rare: refusals are results, not failures) fails
    /// alone: the transaction is rolled back and the batch runs again without it, so no one's result comes
    /// from a transaction that did not commit.
    /// </summary>
    private void RunBatch(List<IWrite> batch)
    {
        while (batch.Count > 0)
        {
            try
            {
                _session.Execute("BEGIN IMMEDIATE;");
                var failed = batch.FindIndex(write => !write.Run(_session));
                if (failed >= 0)
                {
                    _session.TryRollback();
                    batch[failed].Reject();
                    batch.RemoveAt(failed);
                    continue;
                }

                _session.Execute("COMMIT;");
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
