using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Wingstep.Service.Scores;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// The store on one SQLite file in WAL mode, the verified scores included: reads on pooled sessions of their
/// own, writes through one group-committing writer (see <see cref="SqliteWriter"/>). Another process on the same
/// file is covered by SQLite's own locking and busy timeout. Writes read their results back with a plain SELECT rather than
/// RETURNING: inside the writer's transaction nothing can come between, and through Microsoft.Data.Sqlite a
/// RETURNING statement costs several times an update and a select together.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const long FirstAccountId = 100_001;

    private const string AccountColumns = "id, app_id, device_id, nickname, gem";

    private readonly string _connectionString;
    private readonly SqliteReaders _readers;
    private readonly SqliteWriter _writer;

    private SqliteGameStore(string connectionString, SqliteSession writerSession)
    {
        _connectionString = connectionString;
        _readers = new SqliteReaders(connectionString);
        _writer = new SqliteWriter(writerSession, Status);
        Scores = new SqliteScoreStore(_writer, _readers);
    }

    public StoreStatus Status { get; } = new();

    /// <summary>The verified scores, in the same file, through the same writer.</summary>
    internal IScoreStore Scores { get; }

    /// <summary>Opens (and on first use creates) the database file.</summary>
    /// <exception cref="InvalidDataException">The file is not a database this service can use.</exception>
    public static SqliteGameStore Open(string path, string catalogueAppId)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        SqliteSession? session = null;
        try
        {
            session = new SqliteSession(connectionString);
            SqliteSchema.Ensure(session.Connection, GemCatalogue.Default(catalogueAppId));
            return new SqliteGameStore(connectionString, session);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or DamagedDatabaseException)
        {
            session?.Dispose();
            throw new InvalidDataException($"Cannot open the database \"{path}\": {e.Message}", e);
        }
        catch
        {
            session?.Dispose();
            throw;
        }
    }

    public async ValueTask<LoginOutcome> LoginAsync(string appId, string deviceId, byte[] tokenHash,
        CancellationToken cancellation) => await _writer.WriteAsync(session =>
    {
        var account = session.ReadAccount(
            $"SELECT {AccountColumns} FROM accounts WHERE app_id = $app AND device_id = $device;",
            ("$app", appId), ("$device", deviceId));
        if (account is not null)
        {
            session.Execute("UPDATE accounts SET token_hash = $token WHERE id = $id;", ("$token", tokenHash), ("$id", account.Id));
            return new LoginOutcome(account, false);
        }

        // Only this writer inserts into the file, so the next id cannot be taken by anyone else meanwhile.
        var id = (long)session.Scalar($"SELECT COALESCE(MAX(id) + 1, {FirstAccountId}) FROM accounts;")!;
        account = new Account(id, appId, deviceId, "Pilot" + id.ToString(CultureInfo.InvariantCulture), 0);
        session.Execute("""
            INSERT INTO accounts (id, app_id, device_id, nickname, gem, token_hash, created_at)
            VALUES ($id, $app, $device, $nickname, 0, $token, $now);
            """,
            ("$id", id), ("$app", appId), ("$device", deviceId), ("$nickname", account.Nickname),
            ("$token", tokenHash), ("$now", Now()));
        return new LoginOutcome(account, true);
    }, cancellation);

    public ValueTask<Account?> AuthenticateAsync(long accountId, byte[] tokenHash, CancellationToken cancellation) =>
        ReadAsync(session => session.ReadAccount(
            $"SELECT {AccountColumns} FROM accounts WHERE id = $id AND token_hash = $token;",
            ("$id", accountId), ("$token", tokenHash)));

    public ValueTask<Account?> FindAccountAsync(long accountId, CancellationToken cancellation) =>
        ReadAsync(session => session.ReadAccount(
            $"SELECT {AccountColumns} FROM accounts WHERE id = $id;", ("$id", accountId)));

    public ValueTask<IReadOnlyList<GemPack>> ListPacksAsync(CancellationToken cancellation) =>
        ReadAsync<IReadOnlyList<GemPack>>(session =>
        {
            using var reader = session.Reader("SELECT id, app_id, type, price, gem, product_id FROM packs ORDER BY id;");
            var packs = new List<GemPack>();
            while (reader.Read())
            {
                packs.Add(new GemPack(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetDouble(3),
                    reader.GetInt32(4), reader.GetString(5)));
            }

            return packs;
        });

    public ValueTask<CallerResult<BalanceChange>> SpendAsync(Credential caller, int gem, CancellationToken cancellation) =>
        ChangeBalanceAsync(caller,
            "UPDATE accounts SET gem = gem - ?1 WHERE id = ?2 AND token_hash = ?3 AND gem >= ?1;", gem,
            cancellation);

    public ValueTask<CallerResult<BalanceChange>> AddAsync(Credential caller, int gem, CancellationToken cancellation) =>
        ChangeBalanceAsync(caller,
            "UPDATE accounts SET gem = gem + ?1 WHERE id = ?2 AND token_hash = ?3 AND gem <= 2147483647 - ?1;",
            gem, cancellation);

    public async ValueTask<Recharge?> PayAsync(long accountId, int packId, CancellationToken cancellation) =>
        await _writer.WriteAsync(session =>
        {
            if (session.Scalar("SELECT gem FROM packs WHERE id = $id;", ("$id", packId)) is not long gem) return null;

            if (session.Execute("UPDATE accounts SET gem = gem + $gem WHERE id = $id AND gem <= 2147483647 - $gem;",
                    ("$gem", gem), ("$id", accountId)) == 0)
                return null;

            session.Execute("""
                INSERT INTO recharges (account_id, pack_id, gem_added, created_at) VALUES ($account, $pack, $gem, $now);
                """,
                ("$account", accountId), ("$pack", packId), ("$gem", gem), ("$now", Now()));
            var rechargeId = (long)session.Scalar("SELECT last_insert_rowid();")!;
            var balance = (long)session.Scalar("SELECT gem FROM accounts WHERE id = $id;", ("$id", accountId))!;
            return (Recharge?)new Recharge(rechargeId, checked((int)gem), checked((int)balance));
        }, cancellation);

    public async ValueTask<CallerResult<Recharge?>> TakeUnreportedRechargeAsync(Credential caller,
        CancellationToken cancellation)
    {
        // The heartbeat asks every few seconds and almost always finds nothing: that answer needs no write.
        var accountId = caller.AccountId;
        var any = await ReadAsync(session => session.Statement("""
            SELECT EXISTS (SELECT 1 FROM recharges WHERE account_id = ?1 AND reported = 0)
            FROM accounts WHERE id = ?1 AND token_hash = ?2;
            """).Bind(1, accountId).Bind(2, caller.TokenHash).ReadInt64());
        if (any is null) return CallerResult<Recharge?>.NotLoggedIn;
        if (any == 0) return CallerResult<Recharge?>.Done(null);

        var recharge = await _writer.WriteAsync(session =>
        {
            long id;
            int added;
            using (var reader = session.Reader(
                "SELECT id, gem_added FROM recharges WHERE account_id = $account AND reported = 0 ORDER BY id LIMIT 1;",
                ("$account", accountId)))
            {
                if (!reader.Read()) return null;
                id = reader.GetInt64(0);
                added = reader.GetInt32(1);
            }

            session.Execute("UPDATE recharges SET reported = 1 WHERE id = $id;", ("$id", id));

            // The client takes the balance from the report, so it must be the balance now, not the one right
            // after the payment: spends in between would otherwise be undone on screen.
            var balance = (long)session.Scalar("SELECT gem FROM accounts WHERE id = $id;", ("$id", accountId))!;
            return (Recharge?)new Recharge(id, added, checked((int)balance));
        }, cancellation);
        return CallerResult<Recharge?>.Done(recharge);
    }

    public async ValueTask<bool> UseFormTokenAsync(byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken cancellation) =>
        await _writer.WriteAsync(session =>
        {
            // Expired tokens are refused before they get here, so they need keeping no longer.
            session.Execute("DELETE FROM used_form_tokens WHERE expires_at < $now;", ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            return session.Execute("INSERT INTO used_form_tokens (token_hash, expires_at) VALUES ($token, $expires) ON CONFLICT DO NOTHING;",
                ("$token", tokenHash), ("$expires", expiresAt.ToUnixTimeSeconds())) == 1;
        }, cancellation);

    public async ValueTask<Order?> CreateOrderAsync(long accountId, int packId, CancellationToken cancellation) =>
        await _writer.WriteAsync(session =>
        {
            if (session.Scalar("SELECT 1 FROM packs WHERE id = $id;", ("$id", packId)) is null) return null;

            var orderId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            session.Execute(
                "INSERT INTO orders (order_id, account_id, pack_id, created_at) VALUES ($order, $account, $pack, $now);",
                ("$order", orderId), ("$account", accountId), ("$pack", packId), ("$now", Now()));
            return (Order?)new Order(orderId, packId);
        }, cancellation);

    public ValueTask<bool> IsWritableAsync(CancellationToken cancellation)
    {
        if (!Status.TakesWrites) return ValueTask.FromResult(false);
        try
        {
            return ValueTask.FromResult(_readers.Read(session => session.Scalar("SELECT 1;")) is 1L);
        }
        catch (SqliteException)
        {
            return ValueTask.FromResult(false);
        }
    }

    /// <summary>Finishes the queued writes and releases every connection, so the file can be moved or deleted.</summary>
    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        _readers.Dispose();
        // The pool is keyed by connection string; the connection only names it and is never opened.
        using var key = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(key);
    }

    private async ValueTask<CallerResult<BalanceChange>> ChangeBalanceAsync(Credential caller, string update, int gem,
        CancellationToken cancellation) => await _writer.WriteAsync(session =>
    {
        var changed = session.Statement(update).Bind(1, gem).Bind(2, caller.AccountId).Bind(3, caller.TokenHash).Execute() > 0;
        return session.Statement("SELECT gem FROM accounts WHERE id = ?1 AND token_hash = ?2;")
                .Bind(1, caller.AccountId).Bind(2, caller.TokenHash).ReadInt64() is { } balance
            ? CallerResult<BalanceChange>.Done(new BalanceChange(changed, checked((int)balance)))
            : CallerResult<BalanceChange>.NotLoggedIn;
    }, cancellation);

    /// <summary>A read on a session of its own; it sees only commits already on disk.</summary>
    private ValueTask<T> ReadAsync<T>(Func<SqliteSession, T> work) => ValueTask.FromResult(_readers.Read(work));

    private static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
}
