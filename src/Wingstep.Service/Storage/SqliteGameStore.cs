using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Wingstep.Service.Storage;

/// <summary>
/// The store on one SQLite file in WAL mode. Every operation opens a pooled connection; every write runs in
/// one immediate transaction. Writers of this process queue on a lock of their own before they ask SQLite
/// for its write lock: SQLite's busy handler backs off in growing sleeps, which under load leaves some
/// requests waiting hundreds of milliseconds while others get through. The busy timeout still covers other
/// processes on the same file.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const int BusyTimeoutMs = 10_000;
    private const long FirstAccountId = 100_001;

    private readonly string _connectionString;
    private readonly Lock _writeGate = new();

    /// <summary>Opens (and on first use creates) the database file.</summary>
    /// <exception cref="InvalidDataException">The file is not a database this service can use.</exception>
    public SqliteGameStore(string path, string catalogueAppId)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        try
        {
            using var connection = Open();
            SqliteSchema.Ensure(connection, GemCatalogue.Default(catalogueAppId));
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException($"Cannot open the database \"{path}\": {e.Message}", e);
        }
    }

    public LoginOutcome Login(string appId, string deviceId, byte[] tokenHash) => Write((connection, transaction) =>
    {
        var account = ReadAccount(connection, transaction,
            "SELECT id, app_id, device_id, nickname, gem FROM accounts WHERE app_id = $app AND device_id = $device;",
            ("$app", appId), ("$device", deviceId));
        if (account is not null)
        {
            Execute(connection, transaction, "UPDATE accounts SET token_hash = $token WHERE id = $id;",
                ("$token", tokenHash), ("$id", account.Id));
            return new LoginOutcome(account, false);
        }

        var id = (long)Scalar(connection, transaction, $"SELECT COALESCE(MAX(id) + 1, {FirstAccountId}) FROM accounts;")!;
        account = new Account(id, appId, deviceId, "Pilot" + id.ToString(CultureInfo.InvariantCulture), 0);
        Execute(connection, transaction, """
            INSERT INTO accounts (id, app_id, device_id, nickname, gem, token_hash, created_at)
            VALUES ($id, $app, $device, $nickname, 0, $token, $now);
            """,
            ("$id", id), ("$app", appId), ("$device", deviceId), ("$nickname", account.Nickname),
            ("$token", tokenHash), ("$now", Now()));
        return new LoginOutcome(account, true);
    });

    public Account? Authenticate(long accountId, byte[] tokenHash)
    {
        using var connection = Open();
        return ReadAccount(connection, null,
            "SELECT id, app_id, device_id, nickname, gem FROM accounts WHERE id = $id AND token_hash = $token;",
            ("$id", accountId), ("$token", tokenHash));
    }

    public Account? FindAccount(long accountId)
    {
        using var connection = Open();
        return ReadAccount(connection, null,
            "SELECT id, app_id, device_id, nickname, gem FROM accounts WHERE id = $id;", ("$id", accountId));
    }

    public IReadOnlyList<GemPack> ListPacks()
    {
        using var connection = Open();
        using var command = Command(connection, null,
            "SELECT id, app_id, type, price, gem, product_id FROM packs ORDER BY id;");
        using var reader = command.ExecuteReader();
        var packs = new List<GemPack>();
        while (reader.Read())
        {
            packs.Add(new GemPack(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2), reader.GetDouble(3),
                reader.GetInt32(4), reader.GetString(5)));
        }

        return packs;
    }

    public BalanceChange Spend(long accountId, int gem) =>
        ChangeBalance(accountId,
            "UPDATE accounts SET gem = gem - $gem WHERE id = $id AND gem >= $gem RETURNING gem;", gem);

    public BalanceChange Add(long accountId, int gem) =>
        ChangeBalance(accountId,
            "UPDATE accounts SET gem = gem + $gem WHERE id = $id AND gem + $gem <= 2147483647 RETURNING gem;", gem);

    public Recharge? Pay(long accountId, int packId) => Write((connection, transaction) =>
    {
        if (Scalar(connection, transaction, "SELECT gem FROM packs WHERE id = $id;", ("$id", packId)) is not long gem)
            return null;

        if (Scalar(connection, transaction,
                "UPDATE accounts SET gem = gem + $gem WHERE id = $id AND gem + $gem <= 2147483647 RETURNING gem;",
                ("$gem", gem), ("$id", accountId)) is not long balance)
            return null;

        var rechargeId = (long)Scalar(connection, transaction, """
            INSERT INTO recharges (account_id, pack_id, gem_added, created_at)
            VALUES ($account, $pack, $gem, $now) RETURNING id;
            """,
            ("$account", accountId), ("$pack", packId), ("$gem", gem), ("$now", Now()))!;
        return new Recharge(rechargeId, checked((int)gem), checked((int)balance));
    });

    public Recharge? TakeUnreportedRecharge(long accountId) => Write((connection, transaction) =>
    {
        using var take = Command(connection, transaction, """
            UPDATE recharges SET reported = 1
            WHERE id = (SELECT id FROM recharges WHERE account_id = $account AND reported = 0 ORDER BY id LIMIT 1)
            RETURNING id, gem_added;
            """, ("$account", accountId));
        long id;
        int added;
        using (var reader = take.ExecuteReader())
        {
            if (!reader.Read()) return null;
            id = reader.GetInt64(0);
            added = reader.GetInt32(1);
        }

        // The client takes the balance from the report, so it must be the balance now, not the one right
        // after the payment: spends in between would otherwise be undone on screen.
        var balance = (long)Scalar(connection, transaction, "SELECT gem FROM accounts WHERE id = $id;",
            ("$id", accountId))!;
        return new Recharge(id, added, checked((int)balance));
    });

    public Order? CreateOrder(long accountId, int packId) => Write((connection, transaction) =>
    {
        if (Scalar(connection, transaction, "SELECT 1 FROM packs WHERE id = $id;", ("$id", packId)) is null)
            return null;

        var orderId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        Execute(connection, transaction, """
            INSERT INTO orders (order_id, account_id, pack_id, created_at) VALUES ($order, $account, $pack, $now);
            """,
            ("$order", orderId), ("$account", accountId), ("$pack", packId), ("$now", Now()));
        return new Order(orderId, packId);
    });

    /// <summary>Releases the pooled connections so the file can be moved or deleted.</summary>
    public void Dispose()
    {
        // The pool is keyed by connection string; the connection only names it and is never opened.
        using var key = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(key);
    }

    private BalanceChange ChangeBalance(long accountId, string update, int gem) => Write((connection, transaction) =>
    {
        var changed = Scalar(connection, transaction, update, ("$gem", gem), ("$id", accountId));
        var balance = changed ?? Scalar(connection, transaction, "SELECT gem FROM accounts WHERE id = $id;",
            ("$id", accountId)) ?? 0L;
        return new BalanceChange(changed is not null, checked((int)(long)balance));
    });

    /// <summary>Runs one write transaction; it commits when the work returns and rolls back when it throws.</summary>
    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        // Opening and the connection's pragmas need no lock; only the transaction is serialised.
        using var connection = Open();
        lock (_writeGate)
        {
            using var transaction = connection.BeginTransaction();
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // SQLite's own busy handler waits for another process's write lock; foreign keys are per connection.
        pragma.CommandText = $"PRAGMA busy_timeout = {BusyTimeoutMs}; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private static Account? ReadAccount(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Account(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetInt32(4));
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
}
