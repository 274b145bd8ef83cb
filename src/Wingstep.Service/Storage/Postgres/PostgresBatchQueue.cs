using System.Diagnostics;
using System.Threading.Channels;
using Npgsql;
using Wingstep.Service.Telemetry;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Batching for one node: requests of one kind queue here, and a few connections each take whatever has queued
/// and run it as one statement, so many requests share one round trip and, for writes, one transaction with one
/// flush of the log. Each request gets its own result, and only after its batch has committed. The batch is put
/// in <see cref="LockOrder"/> first, so batches running at once on different connections or nodes lock rows in
/// the same order and never deadlock; the sort is stable, so one account's requests keep their queue order.
/// </summary>
internal abstract class PostgresBatchQueue<TItem, TRow> : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private static readonly KeyValuePair<string, object?> StoreTag = new("store", "postgres");

    private readonly Channel<IStatement> _queue = Channel.CreateUnbounded<IStatement>();
    private readonly NpgsqlDataSource _dataSource;
    private readonly Task[] _loops;

    protected PostgresBatchQueue(NpgsqlDataSource dataSource, int connections)
    {
        _dataSource = dataSource;
        _loops = Enumerable.Range(0, connections).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>How a batch is sorted before it runs; null keeps the queue order.</summary>
    protected abstract IComparer<TItem>? LockOrder { get; }

    /// <summary>
    /// Queues one request, whose row <paramref name="read"/> turns into the caller's result. The task completes
    /// once the batch holding the request has committed.
    /// </summary>
    public Task<T> RunAsync<T>(TItem item, Func<TRow, T> read, CancellationToken cancellation)
    {
        var statement = new Statement<T>(item, read, cancellation);
        ObjectDisposedException.ThrowIf(!_queue.Writer.TryWrite(statement), this);
        return statement.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }

    /// <summary>
    /// Runs the items as one statement, handing each row to <paramref name="read"/> with the index of its item;
    /// the statement commits at its end, and completes only once that commit is acknowledged.
    /// </summary>
    protected abstract Task ExecuteAsync(NpgsqlConnection connection, IReadOnlyList<TItem> items, Action<int, TRow> read);

    private async Task RunAsync()
    {
        var batch = new List<IStatement>(MaxBatch);
        NpgsqlConnection? connection = null;
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var statement))
                {
                    // A request whose client has gone before its turn is not run at all.
                    if (statement.IsCancelled) statement.Cancel();
                    else batch.Add(statement);
                }

                if (batch.Count == 0) continue;
                try
                {
                    connection ??= await _dataSource.OpenConnectionAsync();
                    var started = Stopwatch.GetTimestamp();
                    await RunBatchAsync(connection, batch);
                    ServiceMetrics.BatchSize.Record(batch.Count, StoreTag);
                    ServiceMetrics.CommitTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, StoreTag);
                }
                catch (Exception e)
                {
                    foreach (var statement in batch) statement.Fail(e);
                }

                // A broken connection is replaced by a fresh one from the pool for the next batch.
                if (connection is { State: not System.Data.ConnectionState.Open })
                {
                    await connection.DisposeAsync();
                    connection = null;
                }

                batch.Clear();
            }
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    /// <summary>
    /// Runs the batch as one transaction. A request that fails (rare: refusals are results, not errors) aborts
    /// the transaction, so each request then runs alone and only the failing one is told of its error; no
    /// one's result comes from a transaction that did not commit.
    /// </summary>
    private async Task RunBatchAsync(NpgsqlConnection connection, List<IStatement> batch)
    {
        var ordered = batch.Count > 1 && LockOrder is { } order ? batch.OrderBy(s => s.Item, order).ToList() : batch;
        try
        {
            await RunStatementsAsync(connection, ordered);
        }
        // A server that ends the connection (shutting down) fails every request alike, with its own error: one
        // by one they would each meet a closed connection instead.
        catch (PostgresException) when (ordered.Count > 1 && connection.State == System.Data.ConnectionState.Open)
        {
            foreach (var statement in ordered)
            {
                try
                {
                    await RunStatementsAsync(connection, [statement]);
                    statement.Complete();
                }
                catch (PostgresException e)
                {
                    statement.Fail(e);
                }
            }

            return;
        }

        foreach (var statement in ordered) statement.Complete();
    }

    private Task RunStatementsAsync(NpgsqlConnection connection, List<IStatement> statements) =>
        ExecuteAsync(connection, statements.ConvertAll(s => s.Item), (index, row) => statements[index].Read(row));

    private interface IStatement
    {
        TItem Item { get; }

        bool IsCancelled { get; }

        /// <summary>
        /// Keeps the result, or the error reading it threw, for <see cref="Complete"/>: the batch commits whatever
        /// its readers do, so one reader's fault must not fail its batch-mates.
        /// </summary>
        void Read(TRow row);

        void Complete();

        void Fail(Exception error);

        void Cancel();
    }

    private sealed class Statement<T>(TItem item, Func<TRow, T> read, CancellationToken cancellation) : IStatement
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;
        private Exception? _readError = new InvalidOperationException("The batch reported nothing for this request.");

        public Task<T> Task => _result.Task;

        public TItem Item => item;

        public bool IsCancelled => cancellation.IsCancellationRequested;

        public void Read(TRow row)
        {
            try
            {
                _value = read(row);
                _readError = null;
            }
            catch (Exception e)
            {
                _readError = e;
            }
        }

        public void Complete()
        {
            if (_readError is null) _result.TrySetResult(_value!);
            else _result.TrySetException(_readError);
        }

        public void Fail(Exception error) => _result.TrySetException(error);

        public void Cancel() => _result.TrySetCanceled(cancellation);
    }
}
