using System.Threading.Channels;
using Npgsql;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Group commit for one node: the store's per-account statements queue here, and a few connections each take
/// whatever has queued and send it as one pipelined batch, which the server runs as one transaction with one
/// flush of its log. Each request gets its own statement's result, and only after the batch has committed.
/// A batch runs its statements in the order they queued for each account, so two spends of one account behave
/// as if run one after the other; across accounts it runs them in account order, so batches running at once
/// on different connections always lock rows in the same order and never deadlock each other.
/// </summary>
internal sealed class PostgresBatcher : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<IStatement> _queue = Channel.CreateUnbounded<IStatement>();
    private readonly NpgsqlDataSource _dataSource;
    private readonly Task[] _loops;

    public PostgresBatcher(NpgsqlDataSource dataSource, int connections)
    {
        _dataSource = dataSource;
        _loops = Enumerable.Range(0, connections).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>
    /// Queues one statement about one account, returning at most one row, which <paramref name="read"/> turns
    /// into the result (it is given null when the statement returned no row). The task completes once the
    /// batch holding the statement has committed.
    /// </summary>
    public Task<T> RunAsync<T>(long accountId, string sql, object[] parameters, Func<NpgsqlDataReader?, T> read,
        CancellationToken cancellation)
    {
        var statement = new Statement<T>(accountId, sql, parameters, read, cancellation);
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
                    await RunBatchAsync(connection, batch);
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
    /// Runs the batch as one transaction. A statement that fails (rare: refusals are results, not errors)
    /// aborts the transaction, so each statement then runs alone and only the failing one is told of its
    /// error; no one's result comes from a transaction that did not commit.
    /// </summary>
    private static async Task RunBatchAsync(NpgsqlConnection connection, List<IStatement> batch)
    {
        var ordered = batch.Count > 1 ? batch.OrderBy(s => s.AccountId).ToList() : batch;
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
    /// Sends the statements in one round trip; the server commits them together at its end, and the reader
    /// closes only once that commit is acknowledged.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection connection, List<IStatement> statements)
    {
        await using var batch = new NpgsqlBatch(connection);
        foreach (var statement in statements) batch.BatchCommands.Add(statement.Command());
        await using var reader = await batch.ExecuteReaderAsync();
        foreach (var statement in statements)
        {
            statement.Read(await reader.ReadAsync() ? reader : null);
            await reader.NextResultAsync();
        }
    }

    private interface IStatement
    {
        long AccountId { get; }

        bool IsCancelled { get; }

        NpgsqlBatchCommand Command();

        /// <summary>
        /// Keeps the result of the statement's row, or the error reading it threw, for <see cref="Complete"/>:
        /// the batch commits whatever its readers do, so one reader's fault must not fail its batch-mates.
        /// </summary>
        void Read(NpgsqlDataReader? row);

        void Complete();

        void Fail(Exception error);

        void Cancel();
    }

    private sealed class Statement<T>(long accountId, string sql, object[] parameters, Func<NpgsqlDataReader?, T> read,
        CancellationToken cancellation) : IStatement
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;
        private Exception? _readError;

        public Task<T> Task => _result.Task;

        public long AccountId => accountId;

        public bool IsCancelled => cancellation.IsCancellationRequested;

        public NpgsqlBatchCommand Command()
        {
            var command = new NpgsqlBatchCommand(sql);
            foreach (var value in parameters) command.Parameters.Add(new NpgsqlParameter { Value = value });
            return command;
        }

        public void Read(NpgsqlDataReader? row)
        {
            try
            {
                _value = read(row);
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
