using Microsoft.Data.Sqlite;
using Wingstep.Service.Storage.Sqlite;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

/// <summary>The SQLite file itself: its mode, files that are not ours, and files of other versions.</summary>
public sealed class SqliteStoreFileTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    [Fact]
    public async Task The_file_is_in_WAL_mode()
    {
        using var folder = new TempFolder();
        var path = folder.File("wal.db");
        await using (SqliteGameStore.Open(path, "540000")) { }

        Assert.Equal("wal", Scalar(path, "PRAGMA journal_mode;"));
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_refused_with_its_name_and_left_as_it_was()
    {
        using var folder = new TempFolder();
        var path = folder.File("notes.db");
        var content = new string('x', 4096);
        File.WriteAllText(path, content);

        var error = Assert.Throws<InvalidDataException>(() => SqliteGameStore.Open(path, "540000"));

        Assert.Contains("notes.db", error.Message);
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void A_database_of_a_newer_service_is_refused()
    {
        using var folder = new TempFolder();
        var path = folder.File("newer.db");
        Scalar(path, "PRAGMA user_version = 99;");

        var error = Assert.Throws<InvalidDataException>(() => SqliteGameStore.Open(path, "540000"));
        Assert.Contains("newer service (schema version 99", error.Message);
    }

    [Fact]
    public async Task A_file_written_by_the_first_version_opens_with_its_accounts_tokens_and_queued_recharges()
    {
        using var folder = new TempFolder();
        var path = folder.File("first.db");
        // The tables exactly as the first version of the service wrote them, with one account and one
        // recharge not yet reported.
        Scalar(path, """
            PRAGMA journal_mode=WAL;
            CREATE TABLE accounts (id INTEGER PRIMARY KEY, app_id TEXT NOT NULL, device_id TEXT NOT NULL,
                nickname TEXT NOT NULL, gem INTEGER NOT NULL DEFAULT 0 CHECK (gem >= 0 AND gem <= 2147483647),
                token_hash BLOB, created_at TEXT NOT NULL, UNIQUE (app_id, device_id));
            CREATE TABLE packs (id INTEGER PRIMARY KEY, app_id TEXT NOT NULL, type INTEGER NOT NULL,
                price REAL NOT NULL, gem INTEGER NOT NULL CHECK (gem > 0), product_id TEXT NOT NULL);
            CREATE TABLE recharges (id INTEGER PRIMARY KEY AUTOINCREMENT, account_id INTEGER NOT NULL REFERENCES accounts (id),
                pack_id INTEGER NOT NULL REFERENCES packs (id), gem_added INTEGER NOT NULL,
                reported INTEGER NOT NULL DEFAULT 0, created_at TEXT NOT NULL);
            CREATE INDEX recharges_unreported ON recharges (account_id, reported, id);
            CREATE TABLE orders (order_id TEXT PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts (id),
                pack_id INTEGER NOT NULL REFERENCES packs (id), created_at TEXT NOT NULL);
            PRAGMA user_version = 1;
            INSERT INTO packs VALUES (1, '540000', 1, 1.0, 100, 'wingstep.gem.100');
            INSERT INTO accounts VALUES (100007, '540000', 'old-device', 'Pilot100007', 4321, X'0A0B', '2026-01-01T00:00:00Z');
            INSERT INTO recharges (account_id, pack_id, gem_added, reported, created_at)
                VALUES (100007, 1, 100, 0, '2026-01-01T00:00:00Z');
            """);

        await using var store = SqliteGameStore.Open(path, "540000");

        Assert.Equal(new Wingstep.Service.Storage.Account(100007, "540000", "old-device", "Pilot100007", 4321),
            await store.AuthenticateAsync(100007, [0x0A, 0x0B], None));
        var recharge = (await store.TakeUnreportedRechargeAsync(new Wingstep.Service.Storage.Credential(100007, [0x0A, 0x0B]), None)).Value;
        Assert.Equal((100, 4321), (recharge!.GemAdded, recharge.Balance));
        Assert.Single(await store.ListPacksAsync(None));
        var next = await store.LoginAsync("540000", "new-device", [1], None);
        Assert.Equal(100008, next.Account.Id);
    }

    private static object? Scalar(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
