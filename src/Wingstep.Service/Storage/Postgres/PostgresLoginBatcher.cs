using Npgsql;
using NpgsqlTypes;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Group commit of logins: each batch is one call of the database's login function, one transaction with one
/// flush of the log. The function updates the accounts it finds in id order, as every batch locks them, and
/// makes the missing ones in the order given here: by device, so two batches making the same new accounts make
/// them in the same order and never wait on each other. One device's logins keep their queue order, the last
/// one's token being the one that stays.
/// </summary>
internal sealed class PostgresLoginBatcher(NpgsqlDataSource dataSource, int connections)
    : PostgresBatchQueue<LoginItem, LoginRow>(dataSource, connections)
{
    private const string RunBatch = "SELECT slot, account, label, balance, created FROM login_batch($1, $2, $3);";

    private static readonly IComparer<LoginItem> ByDevice = Comparer<LoginItem>.Create((a, b) =>
        string.CompareOrdinal(a.AppId, b.AppId) is var byApp and not 0 ? byApp : string.CompareOrdinal(a.DeviceId, b.DeviceId));

    protected override IComparer<LoginItem> LockOrder => ByDevice;

    protected override async Task ExecuteAsync(NpgsqlConnection connection, IReadOnlyList<LoginItem> items,
        Action<int, LoginRow> read)
    {
        var apps = new string[items.Count];
        var devices = new string[items.Count];
        var tokens = new byte[items.Count][];
        for (var i = 0; i < items.Count; i++) (apps[i], devices[i], tokens[i]) = items[i];

        await using var command = new NpgsqlCommand(RunBatch, connection)
        {
            Parameters =
            {
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = apps },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = devices },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bytea, Value = tokens },
            },
        };
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            read(reader.GetInt32(0) - 1,
                new LoginRow(reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), reader.GetBoolean(4)));
        }
    }
}
