using System.Diagnostics;
using System.Threading.Channels;
using Npgsql;
using NpgsqlTypes;
using Wingstep.Service.Telemetry;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Group commit for one node: the store's per-account requests queue here, and a few connections each take
/// whatever has queued and run it as one call of the database's batch function, one statement and one
/// transaction with one flush of the log. Each request gets its own result, and only after the batch has
/// committed. A batch runs its requests in the order they queued for each account, so two spends of one
/// account behave as if run one after the other; across accounts it runs them in account order, so batches
/// running at once on different connections or nodes always lock rows in the same order and never deadlock.
/// </summary>
internal sealed class PostgresBatcher : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private const string RunBatch =
        "SELECT slot, outcome, ref_id, amount, balance FROM account_batch($1, $2, $3, $4, $5);";

    private static readonly KeyValuePair<string, object?> StoreTag = new("store", "postgres");

    private readonly Channel<IStatement> _queue = Channel.CreateUnbounded<IStatement>();
    private readonly NpgsqlDataSource _dataSource;
    private readonly Task[] _loops;

    public PostgresBatcher(NpgsqlDataSource dataSource, int connections)
    {
        _dataSource = dataSource;
        _loops = Enumerable.Range(0, connections).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>
    /// Queues one request, whose result <paramref name="read"/> turns into the caller's. The task completes once
    /// the batch holding the request has committed.
    /// </summary>
    public Task<T> RunAsync<T>(BatchItem item, Func<BatchResult, T> read, CancellationToken cancellation)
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
    private static async Task RunBatchAsync(NpgsqlConnection connection, List<IStatement> batch)
    {
        var ordered = batch.Count > 1 ? batch.OrderBy(s => s.Item.AccountId).ToList() : batch;
        try
        {
            await ExecuteAsync(connection, ordered);
        }
        catch (PostgresException) when (ordered.Count > 1)
        {
            foreach (var statement in ordered)
            {
                try
                {
                    await ExecuteAsync(connection, [statement]);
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

    /// <summary>
    /// Runs the statements as one call of the batch function; the server commits at its end, and the reader
    /// closes only once that commit is acknowledged.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection connection, List<IStatement> statements)
    {
        var operations = new short[statements.Count];
        var accounts = new long[statements.Count];
        var tokens = new byte[]?[statements.Count];
        var numbers = new int[statements.Count];
        var texts = new string?[statements.Count];
        for (var i = 0; i < statements.Count; i++)
        {
            var item = statements[i].Item;
            (operations[i], accounts[i], tokens[i], numbers[i], texts[i]) =
                ((short)item.Operation, item.AccountId, item.TokenHash, item.Number, item.Text);
        }

        await using var command = new NpgsqlCommand(RunBatch, connection)
        {
            Parameters =
            {
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Smallint, Value = operations },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = accounts },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bytea, Value = tokens },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, Value = numbers },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = texts },
            },
        };
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            statements[reader.GetInt32(0) - 1].Read(new BatchResult(reader.GetInt16(1),
                reader.IsDBNull(2) ? null : reader.GetInt64(2),
                reader.IsDBNull(3) ? null : reader.GetInt32(3),
                reader.IsDBNull(4) ? null : reader.GetInt32(4)));
        }
    }

    private interface IStatement
    {
        BatchItem Item { get; }

        bool IsCancelled { get; }

        /// <summary>
        /// Keeps the result, or the error reading it threw, for <see cref="Complete"/>: the batch commits whatever
        /// its readers do, so one reader's fault must not fail its batch-mates.
        /// </summary>
        void Read(BatchResult result);

        void Complete();

        void Fail(Exception error);

        void Cancel();
    }

    private sealed class Statement<T>(BatchItem item, Func<BatchResult, T> read, CancellationToken cancellation) : IStatement
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;
        private Exception? _readError = new InvalidOperationException("The batch reported nothing for this request.");

        public Task<T> Task => _result.Task;

        public BatchItem Item => item;

        public bool IsCancelled => cancellation.IsCancellationRequested;

        public void Read(BatchResult result)
        {
            try
            {
                _value = read(result);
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
