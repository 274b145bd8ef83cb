using Npgsql;
using Wingstep.Service.Storage;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

/// <summary>The PostgreSQL database itself: its schema version and a server that cannot be used.</summary>
public sealed class PostgresStoreTests
{
    [SkippableFact]
    public async Task A_postgres_database_of_a_newer_service_is_refused_and_left_as_it_was()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using (database.Open()) { }
        await using (var connection = new NpgsqlConnection(database.Target))
        {
            await connection.OpenAsync();
            await using var newer = new NpgsqlCommand("UPDATE schema_version SET version = 99;", connection);
            await newer.ExecuteNonQueryAsync();
        }

        var error = Assert.Throws<InvalidDataException>(() => database.Open());

        Assert.Contains("newer service (schema version 99", error.Message);
    }

    [SkippableFact]
    public async Task A_spend_waiting_on_another_transaction_is_decided_and_reported_on_that_transaction_s_balance()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using var store = database.Open();
        byte[] token = [7, 7, 7];
        var me = new Credential((await store.LoginAsync(ProtocolClient.AppId, "device", token, CancellationToken.None)).Account.Id, token);
        await store.AddAsync(me, 10, CancellationToken.None);

        // Another node's change holds the row while the spend arrives, then leaves 3 gems.
        await using var other = new NpgsqlConnection(database.Target);
        await other.OpenAsync();
        await using var change = await other.BeginTransactionAsync();
        await using (var take = new NpgsqlCommand($"UPDATE accounts SET gem = 3 WHERE id = {me.AccountId};", other, change))
            await take.ExecuteNonQueryAsync();
        var spend = store.SpendAsync(me, 7, CancellationToken.None).AsTask();
        await Task.Delay(200);
        Assert.False(spend.IsCompleted);
        await change.CommitAsync();

        Assert.Equal(CallerResult<BalanceChange>.Done(new BalanceChange(false, 3)), await spend);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_stops_the_start_naming_it_and_not_the_password()
    {
        // Port 1 on loopback refuses at once.
        var target = DatabaseTarget.Parse("postgres://pilot:s3cret-pw@127.0.0.1:1/wingstep");

        var error = Assert.Throws<InvalidDataException>(() => GameStores.Open(target, "540000"));

        Assert.Contains("PostgreSQL database wingstep on 127.0.0.1:1 as pilot", error.Message);
        Assert.DoesNotContain("s3cret-pw", error.ToString());
    }
}
