using Microsoft.Data.Sqlite;
using Wingstep.Service.Storage;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

public sealed class SqliteGameStoreTests
{
    private static readonly byte[] TokenA = [1, 2, 3];
    private static readonly byte[] TokenB = [4, 5, 6];

    [Fact]
    public void A_database_from_an_earlier_run_keeps_accounts_balances_tokens_and_queued_recharges()
    {
        using var folder = new TempFolder();
        var path = folder.File("kept.db");
        long id;
        using (var store = new SqliteGameStore(path, "540000"))
        {
            id = store.Login("540000", "device", TokenA).Account.Id;
            store.Add(id, 70);
            store.Pay(id, 1);
            store.Pay(id, 2);
            store.TakeUnreportedRecharge(id);
        }

        using var reopened = new SqliteGameStore(path, "other-app");
        var again = reopened.Login("540000", "device", TokenB);
        Assert.False(again.Created);
        Assert.Equal(id, again.Account.Id);
        Assert.Equal(720, again.Account.Gem);
        Assert.Null(reopened.Authenticate(id, TokenA));
        Assert.NotNull(reopened.Authenticate(id, TokenB));
        Assert.Equal(550, reopened.TakeUnreportedRecharge(id)!.GemAdded);
        Assert.Null(reopened.TakeUnreportedRecharge(id));
        // The catalogue is seeded once; reopening with another app id does not add a second one.
        Assert.Equal(6, reopened.ListPacks().Count);
        Assert.All(reopened.ListPacks(), p => Assert.Equal("540000", p.AppId));
    }

    [Fact]
    public void The_file_is_in_WAL_mode()
    {
        using var folder = new TempFolder();
        var path = folder.File("wal.db");
        using (new SqliteGameStore(path, "540000")) { }

        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", (string)command.ExecuteScalar()!);
    }

    [Fact]
    public void Accounts_are_per_device_and_app()
    {
        using var folder = new TempFolder();
        using var store = new SqliteGameStore(folder.File("a.db"), "540000");

        var first = store.Login("540000", "device", TokenA);
        var otherApp = store.Login("550000", "device", TokenA);
        var otherDevice = store.Login("540000", "device-2", TokenA);

        Assert.True(first.Created);
        Assert.True(otherApp.Created);
        Assert.Equal(3, new[] { first, otherApp, otherDevice }.Select(o => o.Account.Id).Distinct().Count());
    }

    [Fact]
    public void Spends_and_adds_stay_within_zero_and_the_largest_balance()
    {
        using var folder = new TempFolder();
        using var store = new SqliteGameStore(folder.File("b.db"), "540000");
        var id = store.Login("540000", "device", TokenA).Account.Id;

        Assert.Equal(new BalanceChange(false, 0), store.Spend(id, 1));
        Assert.Equal(new BalanceChange(true, int.MaxValue - 10), store.Add(id, int.MaxValue - 10));
        Assert.Equal(new BalanceChange(false, int.MaxValue - 10), store.Add(id, 11));
        Assert.Null(store.Pay(id, 1));
        Assert.Equal(new BalanceChange(true, 0), store.Spend(id, int.MaxValue - 10));
        Assert.Null(store.Pay(id, 99));
        Assert.Null(store.TakeUnreportedRecharge(id));
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_refused_with_its_name_and_left_as_it_was()
    {
        using var folder = new TempFolder();
        var path = folder.File("notes.db");
        var content = new string('x', 4096);
        File.WriteAllText(path, content);

        var error = Assert.Throws<InvalidDataException>(() => new SqliteGameStore(path, "540000"));

        Assert.Contains("notes.db", error.Message);
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void A_database_of_a_newer_service_is_refused()
    {
        using var folder = new TempFolder();
        var path = folder.File("newer.db");
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version = 99;";
            command.ExecuteNonQuery();
        }

        var error = Assert.Throws<InvalidDataException>(() => new SqliteGameStore(path, "540000"));
        Assert.Contains("newer", error.Message);
    }
}
