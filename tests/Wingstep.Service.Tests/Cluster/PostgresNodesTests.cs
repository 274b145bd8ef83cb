using System.Diagnostics;
using Npgsql;
using Wingstep.Service.Tests.Support;
using Xunit.Abstractions;

namespace Wingstep.Service.Tests.Cluster;

/// <summary>
/// Two service processes on one PostgreSQL database serving the same accounts under every kind of request,
/// one of them killed with SIGKILL half way. <c>WINGSTEP_NODES_SECONDS</c> sets the length of the load
/// (<c>bench/service-nodes.sh</c> runs it for 30 s).
/// </summary>
public sealed class PostgresNodesTests(ITestOutputHelper output)
{
    private const int Accounts = 10;
    private const int ClientsPerAccount = 5;
    private const string Secret = "nodes-share-this-payment-secret";

    [SkippableFact]
    public async Task Two_nodes_lose_no_committed_change_when_one_is_killed_under_load()
    {
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("WINGSTEP_NODES_SECONDS"), out var s) ? s : 8;
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        var environment = new Dictionary<string, string>
        {
            ["WINGSTEP_SERVICE_DB"] = database.Target,
            ["WINGSTEP_SERVICE_SANDBOX"] = "true",
            ["WINGSTEP_SERVICE_PAYMENTSECRET"] = Secret,
            ["WINGSTEP_SERVICE_LOGINLIMIT"] = "1000000",
        };
        using var survivor = await ServiceNode.StartAsync(environment);
        using var victim = await ServiceNode.StartAsync(environment);
        var nodes = new[] { survivor, victim };
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 100 }) { Timeout = TimeSpan.FromSeconds(20) };
        var load = new NodeLoad(http, nodes);

        var ledgers = new List<AccountLedger>();
        for (var a = 0; a < Accounts; a++)
        {
            var ledger = new AccountLedger($"node-account-{a}");
            await load.LoginAsync(ledger, survivor);
            ledgers.Add(ledger);
        }

        var clock = Stopwatch.StartNew();
        var duration = TimeSpan.FromSeconds(seconds);
        var workers = ledgers.SelectMany(ledger => Enumerable.Range(0, ClientsPerAccount)
            .Select(c => Task.Run(() => load.RunAsync(ledger, new Random(ledger.DeviceId.GetHashCode() + c), clock, duration))))
            .ToArray();
        await Task.Delay(duration / 2);
        var beforeKill = load.Served(survivor);
        load.Kill(victim);
        await Task.WhenAll(workers);

        // The balances are read back by a fresh login (a relogin lost with the killed node may have replaced the
        // token the clients hold), then every recharge still queued is reported by the survivor.
        var finals = new List<long>();
        foreach (var ledger in ledgers) finals.Add(await load.LoginAsync(ledger, survivor));
        foreach (var ledger in ledgers)
        {
            while (await load.HeartbeatAsync(ledger, survivor)) { }
        }
        var (recharges, reported) = await CountRechargesAsync(database.Target);

        output.WriteLine($"{seconds} s, {Accounts * ClientsPerAccount} clients on 2 nodes: {load.Summary()}");
        output.WriteLine($"recharges {recharges} (reported {reported}), reports received {ledgers.Sum(l => l.ReportsReceived)}, " +
                         $"payments confirmed {ledgers.Sum(l => l.PaymentsConfirmed)}, in doubt {ledgers.Sum(l => l.PaymentsInDoubt)}");
        Assert.Equal(0, load.ServerErrors);
        Assert.Equal(0, load.NegativeBalances);
        Assert.All(load.Kinds, kind => Assert.True(kind.Value > 0, $"no {kind.Key} was served"));
        Assert.True(load.Served(survivor) > beforeKill, "the survivor served nothing after the kill");
        for (var a = 0; a < Accounts; a++)
            Assert.True(ledgers[a].Explains(finals[a]), $"{ledgers[a].DeviceId}: final {finals[a]}, confirmed {ledgers[a].Confirmed}");

        // Each recharge row is reported, and received by a client at most once; one can go unseen only when
        // its heartbeat's reply was lost with the killed node.
        var received = ledgers.Sum(l => l.ReportsReceived);
        Assert.Equal(recharges, reported);
        Assert.InRange(received, recharges - ledgers.Sum(l => l.HeartbeatsInDoubt), recharges);
        Assert.InRange(recharges, ledgers.Sum(l => l.PaymentsConfirmed), ledgers.Sum(l => l.PaymentsConfirmed + l.PaymentsInDoubt));
    }

    private static async Task<(long Recharges, long Reported)> CountRechargesAsync(string target)
    {
        await using var connection = new NpgsqlConnection(target);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT count(*), count(*) FILTER (WHERE reported) FROM recharges;", connection);
        await using var reader = await count.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1));
    }
}
