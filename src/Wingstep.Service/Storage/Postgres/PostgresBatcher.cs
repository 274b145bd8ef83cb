/*
 * Turns one batch of account requests into one SQL call and hands each result row back to the
 * request it answers. The base queue sorts the batch and calls ExecuteAsync, which picks one of
 * two database functions. Either path spreads the items over parallel arrays, where one index
 * means one request throughout. The functions return that position as the slot, so a row finds its
 * request whatever order the rows arrive in.
 */
using Npgsql;
using NpgsqlTypes;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Group commit of the requests about one account (spends, adds, payments, orders, heartbeats): each batch is one
/// call of a database function. It runs the requests in the order they queued for each account, so two spends of
/// one account behave as if run one after the other, and the accounts in ascending order. A batch of balance
/// changes alone, nearly every batch of spends, goes to the function that makes them in one statement.
/// </summary>
internal sealed class PostgresBatcher(NpgsqlDataSource dataSource, int connections)
    : PostgresBatchQueue<BatchItem, BatchResult>(dataSource, connections)
{
    /// <summary>
    /// Columns are read by position and parameters bound by position, so both orders must match the
    /// code in ExecuteAnyAsync.
    /// </summary>
    private const string RunBatch =
        "SELECT slot, outcome, ref_id, amount, balance FROM account_batch($1, $2, $3, $4, $5);";

    private const string RunChanges = "SELECT slot, outcome, balance FROM change_batch($1, $2, $3);";

    /// <summary>
    /// Compares the account alone: requests of one account tie, and a further key here would break
    /// their queue order.
    /// </summary>
    private static readonly IComparer<BatchItem> ByAccount = Comparer<BatchItem>.Create((a, b) => a.AccountId.CompareTo(b.AccountId));

    protected override IComparer<BatchItem> LockOrder => ByAccount;

    protected override async Task ExecuteAsync(NpgsqlConnection connection, IReadOnlyList<BatchItem> items,
        Action<int, BatchResult> read)
    {
        // One request of another kind sends the whole batch to account_batch, because change_batch
        // takes no operation. There a heartbeat, whose number is 0, would come back as a done
        // change of 0 with no recharge id.
        if (items.All(item => item.Operation == BatchOperation.ChangeBalance)) await ExecuteChangesAsync(connection, items, read);
        else await ExecuteAnyAsync(connection, items, read);
    }

    private static async Task ExecuteChangesAsync(NpgsqlConnection connection, IReadOnlyList<BatchItem> items, Action<int, BatchResult> read)
    {
        var accounts = new long[items.Count];
        var tokens = new byte[]?[items.Count];
        var numbers = new int[items.Count];
        for (var i = 0; i < items.Count; i++) (accounts[i], tokens[i], numbers[i]) = (items[i].AccountId, items[i].TokenHash, items[i].Number);

        await using var command = new NpgsqlCommand(RunChanges, connection)
        {
            Parameters =
            {
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = accounts },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bytea, Value = tokens },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, Value = numbers },
            },
        };
        // No cancellation token goes in: the statement serves many callers, and cancelling it
        // would fail them all.
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // Slots count from 1, so slot 3 belongs to items[2]. The balance is null when the
            // token or account did not match; a refused change still carries the current one.
            read(reader.GetInt32(0) - 1, new BatchResult(reader.GetInt16(1), null, null, reader.IsDBNull(2) ? null : reader.GetInt32(2)));
        }
    }

    private static async Task ExecuteAnyAsync(NpgsqlConnection connection, IReadOnlyList<BatchItem> items, Action<int, BatchResult> read)
    {
        var operations = new short[items.Count];
        var accounts = new long[items.Count];
        // Payments and orders leave their token null, and account_batch compares tokens only for
        // balance changes and heartbeats.
        var tokens = new byte[]?[items.Count];
        var numbers = new int[items.Count];
        var texts = new string?[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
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
            // Which columns are null depends on the operation: a done order fills only the amount,
            // with its pack id, while a heartbeat with nothing due fills only the balance.
            read(reader.GetInt32(0) - 1, new BatchResult(reader.GetInt16(1),
                reader.IsDBNull(2) ? null : reader.GetInt64(2),
                reader.IsDBNull(3) ? null : reader.GetInt32(3),
                reader.IsDBNull(4) ? null : reader.GetInt32(4)));
        }
    }
}
