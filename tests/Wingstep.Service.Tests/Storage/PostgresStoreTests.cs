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
        await Execute(database, "UPDATE schema_version SET version = 99;");

        var error = Assert.Throws<InvalidDataException>(() => database.Open());

        Assert.Contains("newer service (schema version 99", error.Message);
    }

    [SkippableTheory]
    // The first version had the tables alone.
    [InlineData("DROP FUNCTION account_batch; DROP FUNCTION login_batch; DROP FUNCTION change_batch; DROP TABLE used_form_tokens;", 1)]
    // The fourth had every function but the balance changes', and the login function that went one by one.
    [InlineData("DROP FUNCTION change_batch;", 4)]
    public async Task An_older_database_is_brought_up_to_date_with_its_accounts_intact(string undo, int olderVersion)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        byte[] token = [4, 2];
        Credential me;
        await using (var store = database.Open())
        {
            me = new Credential((await store.LoginAsync(ProtocolClient.AppId, "device", token, CancellationToken.None)).Account.Id, token);
            await store.AddAsync(me, 10, CancellationToken.None);
        }

        await Execute(database, $"{undo} UPDATE schema_version SET version = {olderVersion};");

        await using (var store = database.Open())
        {
            Assert.Equal(CallerResult<BalanceChange>.Done(new BalanceChange(true, 6)),
                await store.SpendAsync(me, 4, CancellationToken.None));
            var relogin = await store.LoginAsync(ProtocolClient.AppId, "device", [5], CancellationToken.None);
            Assert.Equal((me.AccountId, false, 6), (relogin.Account.Id, relogin.Created, relogin.Account.Gem));
        }

        await using var connection = new NpgsqlConnection(database.Target);
        await connection.OpenAsync();
        await using var version = new NpgsqlCommand("SELECT string_agg(version::text, ',') FROM schema_version;", connection);
        Assert.Equal("5", await version.ExecuteScalarAsync());
    }

    [SkippableTheory]
    // The other change leaves too little: refused, reporting what it left.
    [InlineData(3, 7, false, 3)]
    // It leaves enough for a spend the balance before it could not cover: accepted.
    [InlineData(20, 12, true, 8)]
    public async Task A_spend_meeting_another_transaction_s_change_is_decided_and_reported_on_that_change_s_balance(
        int otherLeaves, int spent, bool accepted, int balance)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using var store = database.Open();
        byte[] token = [7, 7, 7];
        var me = new Credential((await store.LoginAsync(ProtocolClient.AppId, "device", token, CancellationToken.None)).Account.Id, token);
        await store.AddAsync(me, 10, CancellationToken.None);

        // Another node's change holds the row while the spend arrives.
        await using var other = new NpgsqlConnection(database.Target);
        await other.OpenAsync();
        await using var change = await other.BeginTransactionAsync();
        await using (var take = new NpgsqlCommand($"UPDATE accounts SET gem = {otherLeaves} WHERE id = {me.AccountId};", other, change))
            await take.ExecuteNonQueryAsync();
        var spend = store.SpendAsync(me, spent, CancellationToken.None).AsTask();
        await Task.Delay(200);
        Assert.False(spend.IsCompleted);
        await change.CommitAsync();

        Assert.Equal(CallerResult<BalanceChange>.Done(new BalanceChange(accepted, balance)), await spend);
    }

    [SkippableFact]
    public async Task A_heartbeat_is_answered_while_every_batch_of_changes_waits_on_a_row_held_elsewhere()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using var store = database.Open();
        byte[] token = [5, 5];
        var stuck = new Credential((await store.LoginAsync(ProtocolClient.AppId, "stuck", token, CancellationToken.None)).Account.Id, token);
        var idle = new Credential((await store.LoginAsync(ProtocolClient.AppId, "idle", token, CancellationToken.None)).Account.Id, token);
        await store.AddAsync(stuck, 10, CancellationToken.None);

        await using var other = new NpgsqlConnection(database.Target);
        await other.OpenAsync();
        await using var hold = await other.BeginTransactionAsync();
        await using (var take = new NpgsqlCommand($"UPDATE accounts SET gem = gem WHERE id = {stuck.AccountId};", other, hold))
            await take.ExecuteNonQueryAsync();

        // One spend at a time, so that each lands in a batch of its own and every connection for changes waits.
        var spends = new List<Task<CallerResult<BalanceChange>>>();
        for (var i = 0; i < 4; i++)
        {
            spends.Add(store.SpendAsync(stuck, 1, CancellationToken.None).AsTask());
            await Task.Delay(100);
        }

        var heartbeat = await store.TakeUnreportedRechargeAsync(idle, CancellationToken.None).AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(CallerResult<Recharge?>.Done(null), heartbeat);
        Assert.DoesNotContain(spends, spend => spend.IsCompleted);
        await hold.CommitAsync();
        Assert.Equal([6, 7, 8, 9], (await Task.WhenAll(spends)).Select(r => r.Value.Balance).Order());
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

    private static async Task Execute(TestDatabase database, string sql)
    {
        await using var connection = new NpgsqlConnection(database.Target);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
