using Npgsql;
using Wingstep.Service.Storage.Postgres;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

public sealed class PostgresBatcherTests
{
    private static readonly byte[] Token = [1, 2, 3];

    [SkippableFact]
    public async Task Requests_queued_together_each_get_their_own_result_and_one_that_fails_fails_alone()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        await using (database.Open()) { }
        await using var dataSource = NpgsqlDataSource.Create(database.Target);
        var accounts = new List<long>();
        await using (var create = dataSource.CreateCommand("""
            INSERT INTO accounts (app_id, device_id, nickname, gem, token_hash)
            SELECT 'app', 'device-' || g, 'Pilot', 100, '\x010203' FROM generate_series(1, 8) g RETURNING id;
            INSERT INTO orders (order_id, account_id, pack_id) SELECT 'taken', MIN(a.id), MIN(p.id) FROM accounts a, packs p;
            """))
        await using (var reader = await create.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync()) accounts.Add(reader.GetInt64(0));
        }

        await using var packs = dataSource.CreateCommand("SELECT MIN(id) FROM packs;");
        var pack = (int)(await packs.ExecuteScalarAsync())!;

        var batcher = new PostgresBatcher(dataSource, 2);
        Task<BatchResult> Run(BatchItem item, CancellationToken cancellation = default) =>
            batcher.RunAsync(item, result => result, cancellation);

        // Twenty spends of one gem on each of the first seven accounts, queued interleaved: each account's act one after
        // the other, so they report the balances 99 down to 80 once each, whatever batches they fell into.
        var spends = Enumerable.Range(0, 140)
            .Select(n => Run(new BatchItem(BatchOperation.ChangeBalance, accounts[n % 7], Token, -1))).ToList();
        // An order whose id is taken fails alone; the others around it commit.
        var duplicate = Run(new BatchItem(BatchOperation.Order, accounts[1], null, pack, "taken"));
        var order = Run(new BatchItem(BatchOperation.Order, accounts[1], null, pack, "fresh"));
        var forged = Run(new BatchItem(BatchOperation.ChangeBalance, accounts[2], [9], -1));
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();
        var skipped = Run(new BatchItem(BatchOperation.ChangeBalance, accounts[0], Token, -50), cancelled.Token);
        // A reader that throws fails its own request only; its change has committed with the batch.
        var misread = batcher.RunAsync<int>(new BatchItem(BatchOperation.ChangeBalance, accounts[7], Token, -5),
            _ => throw new FormatException(), CancellationToken.None);

        var failure = await Assert.ThrowsAsync<PostgresException>(() => duplicate);
        Assert.Equal(PostgresErrorCodes.UniqueViolation, failure.SqlState);
        Assert.Equal(new BatchResult(BatchResult.Done, null, pack, null), await order);
        Assert.Equal(BatchResult.Nothing, (await forged).Outcome);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => skipped);
        await Assert.ThrowsAsync<FormatException>(() => misread);
        var results = await Task.WhenAll(spends);
        for (var account = 0; account < 7; account++)
        {
            var balances = results.Where((_, n) => n % 7 == account).Select(r => (r.Outcome, r.Balance)).Order();
            Assert.Equal(Enumerable.Range(80, 20).Select(b => (BatchResult.Done, (int?)b)), balances);
        }

        await batcher.DisposeAsync();

        await using var check = dataSource.CreateCommand(
            "SELECT string_agg(gem::text, ',' ORDER BY id), (SELECT string_agg(order_id, ',' ORDER BY order_id) FROM orders) FROM accounts;");
        await using var row = await check.ExecuteReaderAsync();
        await row.ReadAsync();
        Assert.Equal(("80,80,80,80,80,80,80,95", "fresh,taken"), (row.GetString(0), row.GetString(1)));
    }
}
