using Microsoft.Data.Sqlite;
using Wingstep.Service.Scores;
using Wingstep.Service.Storage;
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

    /// <summary>Ways a file comes to the service damaged, and what the refusal names.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "random bytes over page 2", "quick check" },
        { "accounts table dropped", "lacks the table(s) accounts" },
        { "scores table dropped", "lacks the table(s) verified_scores" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_file_is_refused_in_one_line_and_left_as_it_was(string damage, string named)
    {
        using var folder = new TempFolder();
        var path = folder.File("damaged.db");
        await using (var store = SqliteGameStore.Open(path, "540000"))
        {
            for (var i = 0; i < 40; i++) await store.LoginAsync("540000", $"device-{i}", [1], None);
        }

        switch (damage)
        {
            case "random bytes over page 2":
                var page = new byte[4096];
                new Random(2).NextBytes(page);
                using (var file = File.OpenWrite(path))
                {
                    file.Position = 4096;
                    file.Write(page);
                }
                break;
            case "accounts table dropped":
                Scalar(path, "PRAGMA foreign_keys = OFF; DROP TABLE accounts;");
                break;
            default:
                Scalar(path, "DROP TABLE verified_scores;");
                break;
        }
        var before = File.ReadAllBytes(path);

        var error = Assert.Throws<InvalidDataException>(() => SqliteGameStore.Open(path, "540000"));

        Assert.Contains("damaged.db", error.Message);
        Assert.True(error.Message.Contains(named, StringComparison.Ordinal), error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [SkippableFact]
    public async Task A_full_disk_stops_the_store_for_good_and_every_acknowledged_write_is_there_after_a_restart()
    {
        using var disk = TinyDisk.Mount(kilobytes: 512);
        var path = disk.File("full.db");
        var acknowledged = new List<long>();
        await using (var store = SqliteGameStore.Open(path, "540000"))
        {
            StoreStoppedException? stopped = null;
            for (var i = 0; stopped is null && i < 100_000; i++)
            {
                try
                {
                    acknowledged.Add((await store.LoginAsync("540000", $"device-{i:D6}-{new string('x', 200)}", [1], None)).Account.Id);
                }
                catch (StoreStoppedException e)
                {
                    stopped = e;
                }
            }

            Assert.Contains("disk is full", stopped?.Message);
            Assert.False(store.Status.TakesWrites);
            Assert.Equal(stopped!.Message, store.Status.StopReason);
            await Assert.ThrowsAsync<StoreStoppedException>(() => store.SpendAsync(new Credential(acknowledged[0], [1]), 1, None).AsTask());
            Assert.NotNull(await store.FindAccountAsync(acknowledged[^1], None));
        }

        await using var reopened = SqliteGameStore.Open(path, "540000");
        Assert.True(reopened.Status.TakesWrites);
        foreach (var id in acknowledged) Assert.NotNull(await reopened.FindAccountAsync(id, None));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_file_written_by_the_first_version_opens_with_its_accounts_tokens_queued_recharges_and_scores(bool withScores)
    {
        using var folder = new TempFolder();
        var path = folder.File("first.db");
        // The tables exactly as the first version of the service wrote them, with one account and one
        // recharge not yet reported; later services of that version added the scores table beside them.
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
        if (withScores)
        {
            Scalar(path, """
                CREATE TABLE verified_scores (id INTEGER PRIMARY KEY AUTOINCREMENT, account_id INTEGER NOT NULL REFERENCES accounts (id),
                    score INTEGER NOT NULL, frames INTEGER NOT NULL, run_digest BLOB NOT NULL UNIQUE, verified_at TEXT NOT NULL);
                CREATE INDEX verified_scores_best ON verified_scores (account_id, score DESC, id);
                INSERT INTO verified_scores (account_id, score, frames, run_digest, verified_at)
                    VALUES (100007, 42, 900, X'01', '2026-01-02T00:00:00.0000000Z');
                """);
        }

        await using var store = SqliteGameStore.Open(path, "540000");
        Assert.Equal(4L, Scalar(path, "PRAGMA user_version;"));
        var board = await store.Scores.LeaderboardAsync(100007, 10, None);
        Assert.Equal(withScores ? [42] : [], board.Top.Select(line => line.Score));
        // The digest kept from before still counts that run once.
        await store.Scores.IssueTicketAsync(100007, [0x07], DateTimeOffset.UnixEpoch, None);
        Assert.Equal(withScores ? ScoreAdded.CountedBefore : ScoreAdded.Added,
            await store.Scores.AddAsync(100007, [0x07], 50, 900, [0x01], DateTimeOffset.UnixEpoch, None));

        Assert.Equal(new Wingstep.Service.Storage.Account(100007, "540000", "old-device", "Pilot100007", 4321),
            await store.AuthenticateAsync(100007, [0x0A, 0x0B], None));
        var recharge = (await store.TakeUnreportedRechargeAsync(new Credential(100007, [0x0A, 0x0B]), None)).Value;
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
