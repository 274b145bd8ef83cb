using System.Security.Cryptography;
using Npgsql;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// The store on a PostgreSQL server, for any number of service nodes on one database. Every operation is one
/// statement on a pooled connection of one data source, prepared once per connection; each balance change
/// happens inside its statement, so nodes never read a balance to write it back. PostgreSQL commits each
/// statement durably before it answers.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private const string AccountColumns = "id, app_id, device_id, nickname, gem";

    private readonly NpgsqlDataSource _dataSource;

    private PostgresGameStore(NpgsqlDataSource dataSource) => _dataSource = dataSource;

    /// <summary>Connects, and creates the tables of an empty database.</summary>
    /// <exception cref="InvalidDataException">The server cannot be reached or the database cannot be used.</exception>
    public static PostgresGameStore Open(DatabaseTarget target, string catalogueAppId)
    {
        var builder = new NpgsqlDataSourceBuilder(target.Location);
        // Prepared statements: each statement text is parsed and planned once per pooled connection.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0) builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        builder.ConnectionStringBuilder.AutoPrepareMinUsages = 1;
        var dataSource = builder.Build();
        try
        {
            using var connection = dataSource.OpenConnection();
            PostgresSchema.Ensure(connection, GemCatalogue.Default(catalogueAppId));
            return new PostgresGameStore(dataSource);
        }
        catch (Exception e) when (e is NpgsqlException or InvalidDataException)
        {
            dataSource.Dispose();
            var reason = e is InvalidDataException ? e.Message : e.GetBaseException().Message;
            throw new InvalidDataException($"Cannot use the {target.Description}: {reason}", e);
        }
    }

    public async ValueTask<LoginOutcome> LoginAsync(string appId, string deviceId, byte[] tokenHash,
        CancellationToken cancellation)
    {
        // A relogin is one update and draws no id; a first login inserts, and when two nodes insert the same
        // device at once the unique key turns the later one into the update.
        await using (var relogin = Command(
            $"UPDATE accounts SET token_hash = $1 WHERE app_id = $2 AND device_id = $3 RETURNING {AccountColumns};",
            tokenHash, appId, deviceId))
        {
            if (await ReadAccountAsync(relogin, cancellation) is { } known) return new LoginOutcome(known, false);
        }

        await using var create = Command($"""
            WITH next AS (SELECT nextval('account_ids') AS id)
            INSERT INTO accounts (id, app_id, device_id, nickname, token_hash)
            SELECT id, $2, $3, 'Pilot' || id, $1 FROM next
            ON CONFLICT (app_id, device_id) DO UPDATE SET token_hash = EXCLUDED.token_hash
            RETURNING {AccountColumns}, xmax = 0;
            """, tokenHash, appId, deviceId);
        await using var reader = await create.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        // xmax is 0 on a row this statement inserted, and set on one it updated.
        return new LoginOutcome(ReadAccount(reader), reader.GetBoolean(5));
    }

    public async ValueTask<Account?> AuthenticateAsync(long accountId, byte[] tokenHash, CancellationToken cancellation)
    {
        await using var command = Command($"SELECT {AccountColumns} FROM accounts WHERE id = $1 AND token_hash = $2;",
            accountId, tokenHash);
        return await ReadAccountAsync(command, cancellation);
    }

    public async ValueTask<Account?> FindAccountAsync(long accountId, CancellationToken cancellation)
    {
        await using var command = Command($"SELECT {AccountColumns} FROM accounts WHERE id = $1;", accountId);
        return await ReadAccountAsync(command, cancellation);
    }

    public async ValueTask<IReadOnlyList<GemPack>> ListPacksAsync(CancellationToken cancellation)
    {
        await using var command = Command("SELECT id, app_id, type, price, gem, product_id FROM packs ORDER BY id;");
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var packs = new List<GemPack>();
        while (await reader.ReadAsync(cancellation))
        {
            packs.Add(new GemPack(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetDouble(3),
                reader.GetInt32(4), reader.GetString(5)));
        }

        return packs;
    }

    public ValueTask<BalanceChange> SpendAsync(long accountId, int gem, CancellationToken cancellation) =>
        ChangeBalanceAsync("UPDATE accounts SET gem = gem - $2 WHERE id = $1 AND gem >= $2 RETURNING gem",
            accountId, gem, cancellation);

    public ValueTask<BalanceChange> AddAsync(long accountId, int gem, CancellationToken cancellation) =>
        ChangeBalanceAsync("UPDATE accounts SET gem = gem + $2 WHERE id = $1 AND gem <= 2147483647 - $2 RETURNING gem",
            accountId, gem, cancellation);

    public async ValueTask<Recharge?> PayAsync(long accountId, int packId, CancellationToken cancellation)
    {
        await using var command = Command("""
            WITH pack AS (SELECT gem FROM packs WHERE id = $2),
            credited AS (
                UPDATE accounts SET gem = accounts.gem + pack.gem FROM pack
                WHERE accounts.id = $1 AND accounts.gem <= 2147483647 - pack.gem
                RETURNING accounts.gem AS balance, pack.gem AS added),
            queued AS (
                INSERT INTO recharges (account_id, pack_id, gem_added) SELECT $1, $2, added FROM credited
                RETURNING id, gem_added)
            SELECT queued.id, queued.gem_added, credited.balance FROM queued, credited;
            """, accountId, packId);
        return await ReadRechargeAsync(command, cancellation);
    }

    public async ValueTask<Recharge?> TakeUnreportedRechargeAsync(long accountId, CancellationToken cancellation)
    {
        // SKIP LOCKED: a heartbeat on another node taking the same row at this moment makes this one pass it,
        // so a recharge is reported by exactly one of them.
        await using var command = Command("""
            WITH taken AS (
                UPDATE recharges SET reported = true
                WHERE id = (SELECT id FROM recharges WHERE account_id = $1 AND NOT reported
                            ORDER BY id LIMIT 1 FOR UPDATE SKIP LOCKED)
                RETURNING id, gem_added)
            SELECT taken.id, taken.gem_added, accounts.gem FROM taken JOIN accounts ON accounts.id = $1;
            """, accountId);
        return await ReadRechargeAsync(command, cancellation);
    }

    public async ValueTask<Order?> CreateOrderAsync(long accountId, int packId, CancellationToken cancellation)
    {
        var orderId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        await using var command = Command(
            "INSERT INTO orders (order_id, account_id, pack_id) SELECT $1, $2, id FROM packs WHERE id = $3 RETURNING pack_id;",
            orderId, accountId, packId);
        return await command.ExecuteScalarAsync(cancellation) is int pack ? new Order(orderId, pack) : null;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private async ValueTask<BalanceChange> ChangeBalanceAsync(string update, long accountId, int gem,
        CancellationToken cancellation)
    {
        // The balance a refusal reports comes from the same statement, as it was when the change was refused.
        await using var command = Command(
            $"WITH changed AS ({update}) SELECT (SELECT gem FROM changed), (SELECT gem FROM accounts WHERE id = $1);",
            accountId, gem);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        if (!reader.IsDBNull(0)) return new BalanceChange(true, reader.GetInt32(0));
        return new BalanceChange(false, reader.IsDBNull(1) ? 0 : reader.GetInt32(1));
    }

    private NpgsqlCommand Command(string sql, params ReadOnlySpan<object> parameters)
    {
        var command = _dataSource.CreateCommand(sql);
        foreach (var value in parameters) command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }

    private static async ValueTask<Account?> ReadAccountAsync(NpgsqlCommand command, CancellationToken cancellation)
    {
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? ReadAccount(reader) : null;
    }

    private static Account ReadAccount(NpgsqlDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4));

    private static async ValueTask<Recharge?> ReadRechargeAsync(NpgsqlCommand command, CancellationToken cancellation)
    {
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation)) return null;
        return new Recharge(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2));
    }
}
