using Microsoft.Data.Sqlite;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Creates the tables of a new database, and checks and upgrades an existing one: version 1 holds the game's
/// tables, version 2 the verified scores too (which earlier services kept in the same file without a version of
/// their own, so a version-1 file may hold them already), version 3 the tickets runs are claimed with, version 4 the payment form tokens used.
/// </summary>
internal static class SqliteSchema
{
    public const int Version = 4;

    /// <summary>The tables each version has; a file of that version without one of them has lost data.</summary>
    private static readonly string[][] TablesOf =
    [
        [],
        ["accounts", "packs", "recharges", "orders"],
        ["accounts", "packs", "recharges", "orders", "verified_scores"],
        ["accounts", "packs", "recharges", "orders", "verified_scores", "run_tickets"],
        ["accounts", "packs", "recharges", "orders", "verified_scores", "run_tickets", "used_form_tokens"],
    ];

    private const string CreateTables = """
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY,
            app_id TEXT NOT NULL,
            device_id TEXT NOT NULL,
            nickname TEXT NOT NULL,
            gem INTEGER NOT NULL DEFAULT 0 CHECK (gem >= 0 AND gem <= 2147483647),
            token_hash BLOB,
            created_at TEXT NOT NULL,
            UNIQUE (app_id, device_id)
        );
        CREATE TABLE IF NOT EXISTS packs (
            id INTEGER PRIMARY KEY,
            app_id TEXT NOT NULL,
            type INTEGER NOT NULL,
            price REAL NOT NULL,
            gem INTEGER NOT NULL CHECK (gem > 0),
            product_id TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS recharges (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            pack_id INTEGER NOT NULL REFERENCES packs (id),
            gem_added INTEGER NOT NULL,
            reported INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS recharges_unreported ON recharges (account_id, reported, id);
        CREATE TABLE IF NOT EXISTS orders (
            order_id TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            pack_id INTEGER NOT NULL REFERENCES packs (id),
            created_at TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS verified_scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            score INTEGER NOT NULL,
            frames INTEGER NOT NULL,
            run_digest BLOB NOT NULL UNIQUE,
            verified_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS verified_scores_best ON verified_scores (account_id, score DESC, id);
        CREATE TABLE IF NOT EXISTS run_tickets (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            ticket_hash BLOB NOT NULL UNIQUE,
            issued_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS run_tickets_account ON run_tickets (account_id, id);
        CREATE TABLE IF NOT EXISTS used_form_tokens (
            token_hash BLOB PRIMARY KEY,
            expires_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS used_form_tokens_expiry ON used_form_tokens (expires_at);
        """;

    /// <summary>
    /// Brings the database to the current version. Refuses, with a one-line reason, a file written by a newer
    /// service, one whose pages fail SQLite's quick check, and one that has a version but lacks its tables: made
    /// again empty, they would orphan what the rest of the file refers to.
    /// </summary>
    public static void Ensure(SqliteConnection connection, IReadOnlyList<GemPack> seedPacks)
    {
        using (var wal = connection.CreateCommand())
        {
            // WAL is a property of the file, so setting it once here holds for every later connection.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }

        QuickCheck(connection);
        using var transaction = connection.BeginTransaction();
        var version = ReadVersion(connection, transaction);
        if (version > Version)
        {
            throw new InvalidDataException(
                $"The database was written by a newer service (schema version {version}, this service knows {Version}).");
        }

        var missing = TablesOf[version].Except(Tables(connection, transaction)).ToList();
        if (missing.Count > 0)
        {
            throw new DamagedDatabaseException(
                $"The database is damaged: it has schema version {version} but lacks the table(s) {string.Join(", ", missing)}.");
        }

        Execute(connection, transaction, CreateTables);
        if (version < Version) Execute(connection, transaction, $"PRAGMA user_version = {Version};");
        SeedPacks(connection, transaction, seedPacks);
        transaction.Commit();
    }

    private static void QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check(3);";
        var problems = new List<string>();
        try
        {
            using var reader = check.ExecuteReader();
            while (reader.Read()) problems.Add(reader.GetString(0));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
        {
            // A page so damaged that the check cannot walk past it.
            problems.Add(e.Message);
        }

        if (problems is ["ok"]) return;
        var found = string.Join("; ", problems).ReplaceLineEndings(" ").TrimEnd('.');
        throw new DamagedDatabaseException($"The database is damaged: SQLite's quick check found {found}.");
    }

    private static HashSet<string> Tables(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table';";
        using var reader = command.ExecuteReader();
        var tables = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read()) tables.Add(reader.GetString(0));
        return tables;
    }

    private static long ReadVersion(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "PRAGMA user_version;";
        return (long)command.ExecuteScalar()!;
    }

    private static void SeedPacks(SqliteConnection connection, SqliteTransaction transaction, IReadOnlyList<GemPack> packs)
    {
        using var count = connection.CreateCommand();
        count.Transaction = transaction;
        count.CommandText = "SELECT COUNT(*) FROM packs;";
        // A single row is enough to skip seeding, so packs changed in the file are kept. An
        // emptied table is filled again on the next open.
        if ((long)count.ExecuteScalar()! > 0) return;

        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO packs (id, app_id, type, price, gem, product_id)
            VALUES ($id, $app, $type, $price, $gem, $product);
            """;
        // The parameters are created once with fixed types, and the loop only replaces their
        // values.
        var id = insert.Parameters.Add("$id", SqliteType.Integer);
        var app = insert.Parameters.Add("$app", SqliteType.Text);
        var type = insert.Parameters.Add("$type", SqliteType.Integer);
        var price = insert.Parameters.Add("$price", SqliteType.Real);
        var gem = insert.Parameters.Add("$gem", SqliteType.Integer);
        var product = insert.Parameters.Add("$product", SqliteType.Text);
        foreach (var pack in packs)
        {
            id.Value = pack.Id;
            app.Value = pack.AppId;
            type.Value = pack.Type;
            price.Value = pack.Price;
            gem.Value = pack.Gem;
            product.Value = pack.ProductId;
            insert.ExecuteNonQuery();
        }
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
