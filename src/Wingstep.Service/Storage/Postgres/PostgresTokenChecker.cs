using Npgsql;
using NpgsqlTypes;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// Batches the token checks of the endpoints that read an account before acting: one read-only statement looks
/// up every queued caller at once. It sees what was committed when it began, which is after each of its requests
/// arrived, so a token replaced by a login on any node before then is refused.
/// </summary>
internal sealed class PostgresTokenChecker(NpgsqlDataSource dataSource, int connections)
    : PostgresBatchQueue<Credential, Account?>(dataSource, connections)
{
    private const string CheckBatch = """
        SELECT c.slot::integer, a.id, a.app_id, a.device_id, a.nickname, a.gem
        FROM unnest($1::bigint[], $2::bytea[]) WITH ORDINALITY AS c (account, token, slot)
        LEFT JOIN accounts a ON a.id = c.account AND a.token_hash = c.token;
        """;

    protected override IComparer<Credential>? LockOrder => null;

    protected override async Task ExecuteAsync(NpgsqlConnection connection, IReadOnlyList<Credential> items,
        Action<int, Account?> read)
    {
        var accounts = new long[items.Count];
        var tokens = new byte[items.Count][];
        for (var i = 0; i < items.Count; i++) (accounts[i], tokens[i]) = items[i];

        await using var command = new NpgsqlCommand(CheckBatch, connection)
        {
            Parameters =
            {
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = accounts },
                new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bytea, Value = tokens },
            },
        };
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            read(reader.GetInt32(0) - 1, reader.IsDBNull(1)
                ? null
                : new Account(reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetInt32(5)));
        }
    }
}
