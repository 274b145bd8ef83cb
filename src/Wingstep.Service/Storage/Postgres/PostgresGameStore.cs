using System.Security.Cryptography;
using Npgsql;

namespace Wingstep.Service.Storage.Postgres;

/// <summary>
/// The store on a PostgreSQL server, for any number of service nodes on one database. Statements are prepared
/// once per connection; each balance change happens inside the database, so nodes never read a balance to
/// write it back. The requests about one account go through a <see cref="PostgresBatcher"/>, which runs many of
/// them in one statement and one commit: spends, adds, payments and orders through one, heartbeats through
/// another of their own. The caller's token is checked inside that statement. Logins and the other endpoints'
/// token checks are batched the same way, each kind on connections of its own. Nothing answers before its
/// commit is durable.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private const string AccountColumns = "id, app_id, device_id, nickname, gem";

    /// <summary>
    /// Connections running batches of changes. One: the requests that queue while a batch runs make the next one,
    /// and a second connection beside it makes the batches smaller while each still costs the same round trip
    /// and flush of the log, and the requests still wait for a free connection (bench/service-ceiling.sh: one
    /// did more spends than two, three or four).
    /// </summary>
    private const int ChangeConnections = 1;

    /// <summary>
    /// Connections for heartbeats. A heartbeat almost always finds nothing to report, and a batch of those writes
    /// nothing, so its commit flushes nothing: more connections run more of them at once, with no flush to share.
    /// </summary>
    private const int HeartbeatConnections = 6;

    /// <summary>Connections for logins, each of which writes a token and so flushes the log, as a spend does: one, as for the changes.</summary>
    private const int LoginConnections = 1;

    /// <summary>Connections for token checks, which read only and flush nothing.</summary>
    private const int TokenCheckConnections = 4;

    private readonly NpgsqlDataSource _dataSource;
    private readonly IReadOnlyList<GemPack> _packs;
    private readonly PostgresBatcher _changes;
    private readonly PostgresBatcher _heartbeats;
    private readonly PostgresLoginBatcher _logins;
    private readonly PostgresTokenChecker _tokens;

    private PostgresGameStore(NpgsqlDataSource dataSource, IReadOnlyList<GemPack> packs)
    {
        _dataSource = dataSource;
        _packs = packs;
        _changes = new PostgresBatcher(dataSource, ChangeConnections);
        _heartbeats = new PostgresBatcher(dataSource, HeartbeatConnections);
        _logins = new PostgresLoginBatcher(dataSource, LoginConnections);
        _tokens = new PostgresTokenChecker(dataSource, TokenCheckConnections);
    }

    /// <summary>
    /// Never stopped: the server keeps its own log, so a failed commit is the server's to recover, and the nodes
    /// go on as soon as it answers again.
    /// </summary>
    public StoreStatus Status { get; } = new();

    /// <summary>Connects, and creates the tables of an empty database.</summary>
    /// <exception cref="InvalidDataException">The server cannot be reached or the database cannot be used.</exception>
    public static PostgresGameStore Open(DatabaseTarget target, string catalogueAppId)
    {
        var builder = new NpgsqlDataSourceBuilder(target.Location);
        // Prepared statements: each statement text is parsed and planned once per pooled connection.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0) builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        builder.ConnectionStringBuilder.AutoPrepareMinUsages = 1;
        // Nothing here sets session state, so a connection back in the pool needs no reset.
        builder.ConnectionStringBuilder.NoResetOnClose = true;
        var dataSource = builder.Build();
        try
        {
            using var connection = dataSource.OpenConnection();
            PostgresSchema.Ensure(connection, GemCatalogue.Default(catalogueAppId));
            // Nothing changes the packs once the catalogue is made, so they are read once here.
            return new PostgresGameStore(dataSource, ReadPacks(connection));
        }
        catch (Exception e) when (e is NpgsqlException or InvalidDataException)
        {
            dataSource.Dispose();
            var reason = e is InvalidDataException ? e.Message : e.GetBaseException().Message;
            throw new InvalidDataException($"Cannot use the {target.Description}: {reason}", e);
        }
    }

    public async ValueTask<LoginOutcome> LoginAsync(string appId, string deviceId, byte[] tokenHash,
        CancellationToken cancellation) =>
        await _logins.RunAsync(new LoginItem(appId, deviceId, tokenHash),
            row => new LoginOutcome(new Account(row.AccountId, appId, deviceId, row.Nickname, row.Gem), row.Created),
            cancellation);

    public async ValueTask<Account?> AuthenticateAsync(long accountId, byte[] tokenHash, CancellationToken cancellation) =>
        await _tokens.RunAsync(new Credential(accountId, tokenHash), account => account, cancellation);

    public async ValueTask<Account?> FindAccountAsync(long accountId, CancellationToken cancellation)
    {
        await using var command = Command($"SELECT {AccountColumns} FROM accounts WHERE id = $1;", accountId);
        return await ReadAccountAsync(command, cancellation);
    }

    public ValueTask<IReadOnlyList<GemPack>> ListPacksAsync(CancellationToken cancellation) =>
        ValueTask.FromResult(_packs);

    public ValueTask<CallerResult<BalanceChange>> SpendAsync(Credential caller, int gem, CancellationToken cancellation) =>
        ChangeBalanceAsync(caller, -gem, cancellation);

    public ValueTask<CallerResult<BalanceChange>> AddAsync(Credential caller, int gem, CancellationToken cancellation) =>
        ChangeBalanceAsync(caller, gem, cancellation);

    public async ValueTask<Recharge?> PayAsync(long accountId, int packId, CancellationToken cancellation) =>
        await _changes.RunAsync(new BatchItem(BatchOperation.Pay, accountId, null, packId),
            result => result.Outcome == BatchResult.Done
                ? new Recharge(result.ReferenceId!.Value, result.Amount!.Value, result.Balance!.Value)
                : null, cancellation);

    public async ValueTask<CallerResult<Recharge?>> TakeUnreportedRechargeAsync(Credential caller,
        CancellationToken cancellation) =>
        // Not among the changes: a heartbeat need not wait for a batch of spends to flush its commit. A payment
        // committing at the same moment is reported by the next heartbeat, as when it is made on another node.
        await _heartbeats.RunAsync(new BatchItem(BatchOperation.TakeRecharge, caller.AccountId, caller.TokenHash, 0),
            result => result.Outcome switch
            {
                BatchResult.Done => CallerResult<Recharge?>.Done(
                    new Recharge(result.ReferenceId!.Value, result.Amount!.Value, result.Balance!.Value)),
                BatchResult.Declined => CallerResult<Recharge?>.Done(null),
                _ => CallerResult<Recharge?>.NotLoggedIn,
            }, cancellation);

    public async ValueTask<bool> UseFormTokenAsync(byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken cancellation)
    {
        // Expired tokens are refused before they get here, so they need keeping no longer.
        await using var command = Command("""
            WITH expired AS (DELETE FROM used_form_tokens WHERE expires_at < now())
            INSERT INTO used_form_tokens (token_hash, expires_at) VALUES ($1, $2) ON CONFLICT DO NOTHING;
            """, tokenHash, expiresAt.ToUniversalTime());
        return await command.ExecuteNonQueryAsync(cancellation) == 1;
    }

    public async ValueTask<Order?> CreateOrderAsync(long accountId, int packId, CancellationToken cancellation)
    {
        var orderId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        return await _changes.RunAsync(new BatchItem(BatchOperation.Order, accountId, null, packId, orderId),
            result => result.Outcome == BatchResult.Done ? new Order(orderId, result.Amount!.Value) : null, cancellation);
    }

    public async ValueTask<bool> IsWritableAsync(CancellationToken cancellation)
    {
        // A standby answers reads too, so the probe asks whether this server is the one taking writes.
        try
        {
            await using var command = Command("SELECT NOT pg_is_in_recovery();");
            return await command.ExecuteScalarAsync(cancellation) is true;
        }
        catch (Exception e) when (e is NpgsqlException or OperationCanceledException or TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _changes.DisposeAsync();
        await _heartbeats.DisposeAsync();
        await _logins.DisposeAsync();
        await _tokens.DisposeAsync();
        await _dataSource.DisposeAsync();
    }

    private async ValueTask<CallerResult<BalanceChange>> ChangeBalanceAsync(Credential caller, int change,
        CancellationToken cancellation) =>
        await _changes.RunAsync(new BatchItem(BatchOperation.ChangeBalance, caller.AccountId, caller.TokenHash, change),
            result => result.Outcome switch
            {
                BatchResult.Done => CallerResult<BalanceChange>.Done(new BalanceChange(true, result.Balance!.Value)),
                BatchResult.Declined => CallerResult<BalanceChange>.Done(new BalanceChange(false, result.Balance!.Value)),
                _ => CallerResult<BalanceChange>.NotLoggedIn,
            }, cancellation);

    private NpgsqlCommand Command(string sql, params ReadOnlySpan<object> parameters)
    {
        var command = _dataSource.CreateCommand(sql);
        foreach (var value in parameters) command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }

    private static List<GemPack> ReadPacks(NpgsqlConnection connection)
    {
        using var command = new NpgsqlCommand("SELECT id, app_id, type, price, gem, product_id FROM packs ORDER BY id;", connection);
        using var reader = command.ExecuteReader();
        var packs = new List<GemPack>();
        while (reader.Read())
        {
            packs.Add(new GemPack(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetDouble(3),
                reader.GetInt32(4), reader.GetString(5)));
        }

        return packs;
    }

    private static async ValueTask<Account?> ReadAccountAsync(NpgsqlCommand command, CancellationToken cancellation)
    {
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? ReadAccount(reader) : null;
    }

    private static Account ReadAccount(NpgsqlDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4));
}
