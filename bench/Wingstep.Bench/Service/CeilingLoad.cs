using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Wingstep.Engine.Diagnostics;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;

namespace Wingstep.Bench.Service;

/// <summary>
/// Each store's endpoints beside the ceiling they are held to, measured in turns in one run (reference, endpoint,
/// reference, endpoint, …) so both see the same load: on PostgreSQL, <c>/gem/cost</c> beside <c>pgbench</c>
/// running the store's spend statement on the same server, and <c>/login</c> and <c>/shop/list</c> beside the
/// trivial endpoint; on SQLite, <c>/gem/cost</c> beside the bare-sync floor. Then every protocol endpoint at 200
/// and at 1,000 connections, which must answer every request, at p99 ≤ 50 ms, and not slower at 1,000.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- ceiling [seconds] [rounds] [sqlite|postgres|both] [ceilings|connections|both]</c>;
/// PostgreSQL when <c>WINGSTEP_TEST_POSTGRES</c> names a server (<c>bench/service-ceiling.sh</c> starts one).
/// </summary>
internal static class CeilingLoad
{
    private const int Clients = 50;

    /// <summary>Accounts made for each connection: each is one client, with one request in flight at most.</summary>
    private const int ClientsPerConnection = 4;
    private const string AppId = "540000";
    private static readonly int[] HighConnections = [200, 1000];
    private const double HighP99Ms = 50;

    /// <summary>
    /// An endpoint counts as no slower at 1,000 connections when it keeps this share of its rate at 200: two runs
    /// of one endpoint a few seconds apart differ by about as much on a shared machine.
    /// </summary>
    private const double SameRate = 0.95;

    private static readonly string[] HighPaths =
        [ServiceLoad.TrivialPath, "/shop/list", "/gem/cost", "/sync/payresult", "/shop/buy", "/login"];

    public static async Task RunAsync(string[] args)
    {
        var seconds = TimeSpan.FromSeconds(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5);
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2;
        var stores = args.Length > 2 ? args[2] : "both";
        var parts = args.Length > 3 ? args[3] : "both";
        Log.SetSinks();
        Console.WriteLine($"{Clients} clients for the ceilings, {rounds} rounds in turns; {string.Join(" and ", HighConnections)} " +
                          $"connections for the rest; {seconds.TotalSeconds:F0} s per run after a 2 s warm-up, " +
                          $"{Environment.ProcessorCount} cores, load average {LoadAverage()}");
        var server = Environment.GetEnvironmentVariable(ServiceLoad.ServerVariable);
        var verdicts = new List<bool>();
        if (stores != "postgres") verdicts.AddRange(await RunStoreAsync(null, seconds, rounds, parts));
        if (stores != "sqlite")
        {
            if (string.IsNullOrEmpty(server)) Console.WriteLine($"PostgreSQL: skipped ({ServiceLoad.ServerVariable} is not set)");
            else verdicts.AddRange(await RunStoreAsync(server, seconds, rounds, parts));
        }

        Console.WriteLine($"load average {LoadAverage()} at the end");
        Console.WriteLine(verdicts.All(v => v) ? "All goals met." : "Some goals missed.");
    }

    private static async Task<List<bool>> RunStoreAsync(string? server, TimeSpan duration, int rounds, string parts)
    {
        var folder = Path.Combine(Path.GetTempPath(), "wingstep-ceiling-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = server is null ? Path.Combine(folder, "bench.db") : await ServiceLoad.CreateDatabaseAsync(server);
        try
        {
            await using var floor = new SyncFloor(Path.Combine(folder, "sync-floor.bin"));
            await using var app = await ServiceLoad.StartAsync(new ServiceOptions
            {
                DatabasePath = database,
                Encoding = WireMode.Plain,
                Sandbox = true,
                LoginsPerMinute = int.MaxValue,
            }, floor);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var run = new Runs(server is null ? "SQLite" : "PostgreSQL", address, await BodiesAsync(address, ClientsPerConnection * HighConnections.Max()),
                database, folder, duration);
            var verdicts = new List<bool>();
            if (parts != "connections") verdicts.AddRange(await CeilingsAsync(run, server is null, rounds));
            if (parts != "ceilings") verdicts.AddRange(await ConnectionsAsync(run, rounds));
            return verdicts;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            if (server is not null) await ServiceLoad.DropDatabaseAsync(server, database);
        }
    }

    private static async Task<List<bool>> CeilingsAsync(Runs run, bool sqlite, int rounds)
    {
        Console.WriteLine($"-- {run.Store}, {Clients} clients, in turns, load average {LoadAverage()}");
        if (sqlite) return [await PairAsync(rounds, 0.7, () => run.WrkAsync(ServiceLoad.SyncFloorPath, Clients), () => run.WrkAsync("/gem/cost", Clients))];

        var spend = await PgbenchSpendAsync(run.Database);
        return
        [
            await PairAsync(rounds, 0.8, () => run.PgbenchAsync(spend), () => run.WrkAsync("/gem/cost", Clients)),
            await PairAsync(rounds, 0.3, () => run.WrkAsync(ServiceLoad.TrivialPath, Clients), () => run.WrkAsync("/login", Clients)),
            await PairAsync(rounds, 0.3, () => run.WrkAsync(ServiceLoad.TrivialPath, Clients), () => run.WrkAsync("/shop/list", Clients)),
        ];
    }

    /// <summary>
    /// Each endpoint at the lower and the higher connection count in turns: every request answered within the
    /// p99 at both, and the mean rate at the higher no less than <see cref="SameRate"/> of the lower's.
    /// </summary>
    private static async Task<List<bool>> ConnectionsAsync(Runs run, int rounds)
    {
        Console.WriteLine($"-- {run.Store}, {string.Join(" and ", HighConnections)} connections, in turns, load average {LoadAverage()}");
        var verdicts = new List<bool>();
        foreach (var path in HighPaths)
        {
            var results = new List<LoadResult>[HighConnections.Length];
            for (var c = 0; c < results.Length; c++) results[c] = [];
            for (var round = 0; round < rounds; round++)
            {
                for (var c = 0; c < HighConnections.Length; c++)
                {
                    var result = await run.WrkAsync(path, HighConnections[c]);
                    Console.WriteLine(result);
                    results[c].Add(result);
                }
            }

            var answered = results.SelectMany(r => r).All(r => r.Failures == 0 && r.P99Ms <= HighP99Ms);
            var kept = results[^1].Average(r => r.RequestsPerSecond) / results[0].Average(r => r.RequestsPerSecond);
            Console.WriteLine($"   {path}: {(answered ? "every request answered" : $"FAILURES OR p99 > {HighP99Ms} ms")}, " +
                              $"{kept:F2}× the rate at {HighConnections[0]}{(kept >= SameRate ? "" : ": SLOWER")}");
            verdicts.Add(answered && kept >= SameRate);
        }

        return verdicts;
    }

    /// <summary>Runs reference and endpoint in turns; the goal holds on the mean of the rounds' ratios.</summary>
    private static async Task<bool> PairAsync(int rounds, double goal, Func<Task<LoadResult>> reference, Func<Task<LoadResult>> endpoint)
    {
        var ratios = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var under = await reference();
            var over = await endpoint();
            ratios.Add(over.RequestsPerSecond / under.RequestsPerSecond);
            Console.WriteLine(under);
            Console.WriteLine($"{over}   ratio {ratios[^1]:F2}");
        }

        var met = ratios.Average() >= goal;
        Console.WriteLine($"   mean ratio {ratios.Average():F2}, goal ≥ {goal}: {(met ? "met" : "MISSED")}");
        return met;
    }

    /// <summary>
    /// Bodies for every protocol endpoint: the clients' accounts (four for each connection of the largest run, see
    /// <see cref="WrkRun"/>), logged in and funded. The login runs use devices of their own, so the tokens the
    /// other runs carry stay current.
    /// </summary>
    private static async Task<Dictionary<string, string[]>> BodiesAsync(string address, int accounts)
    {
        using var http = new HttpClient { BaseAddress = new Uri(address) };
        var identities = new (string Token, string Uid)[accounts];
        await Parallel.ForAsync(0, accounts, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            var login = await ServiceLoad.PostAsync(http, "/login", ServiceLoad.LoginBody($"bench-{i}", false), false);
            identities[i] = ((string)login["data"]!["token"]!, (string)login["data"]!["uid"]!);
            var funded = await ServiceLoad.PostAsync(http, "/gem/add", ServiceLoad.Body($"bench-{i}", identities[i],
                new JsonObject { ["gem"] = 1_000_000_000, ["uuid"] = identities[i].Uid }, false), false);
            if ((int)funded["code"]! != 1) throw new InvalidOperationException("Funding failed: " + funded);
        });

        string[] Each(Func<int, string> body) => Enumerable.Range(0, accounts).Select(body).ToArray();
        string Plain(int i) => ServiceLoad.Body($"bench-{i}", identities[i], new JsonObject { ["uuid"] = identities[i].Uid }, false);
        return new Dictionary<string, string[]>
        {
            [ServiceLoad.TrivialPath] = Each(i => ServiceLoad.LoginBody($"bench-{i}", false)),
            [ServiceLoad.SyncFloorPath] = Each(Plain),
            ["/shop/list"] = Each(Plain),
            ["/sync/payresult"] = Each(Plain),
            ["/gem/cost"] = Each(i => ServiceLoad.Body($"bench-{i}", identities[i],
                new JsonObject { ["gem"] = 1, ["uuid"] = identities[i].Uid }, false)),
            ["/shop/buy"] = Each(i => ServiceLoad.Body($"bench-{i}", identities[i],
                new JsonObject { ["id"] = 1 + i % 6, ["uuid"] = identities[i].Uid }, false)),
            ["/login"] = Each(i => ServiceLoad.LoginBody($"bench-login-{i}", false)),
        };
    }

    /// <summary>
    /// A pgbench script spending one gem with the store's own spend statement, each client on an account of its
    /// own, made here with one known token.
    /// </summary>
    private static async Task<string> PgbenchSpendAsync(string database)
    {
        var tokenHash = SHA256.HashData("pgbench"u8);
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var insert = new NpgsqlCommand("""
            INSERT INTO accounts (app_id, device_id, nickname, gem, token_hash)
            SELECT $1, 'pgbench-' || g, 'Pilot', 1000000000, $2 FROM generate_series(1, $3) g RETURNING id;
            """, connection)
        {
            Parameters = { new() { Value = AppId }, new() { Value = tokenHash }, new() { Value = Clients } },
        };
        var ids = new List<long>();
        await using (var reader = await insert.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync()) ids.Add(reader.GetInt64(0));
        }

        ids.Sort();
        if (ids[^1] - ids[0] != Clients - 1) throw new InvalidOperationException("The pgbench accounts' ids are not consecutive.");
        return new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"\\set aid {ids[0]} + :client_id\n")
            .Append(CultureInfo.InvariantCulture, $"""
                UPDATE accounts SET gem = gem + -1 WHERE id = :aid AND token_hash = '\x{Convert.ToHexStringLower(tokenHash)}'::bytea AND gem::bigint + -1 BETWEEN 0 AND 2147483647 RETURNING gem;
                """)
            .Append('\n')
            .ToString();
    }

    /// <summary>One store's service under load: wrk on its endpoints, and pgbench on its database.</summary>
    private sealed record Runs(string Store, string Address, Dictionary<string, string[]> Bodies, string Database, string Folder,
        TimeSpan Duration)
    {
        public async Task<LoadResult> WrkAsync(string path, int connections)
        {
            var bodies = Bodies[path].Take(connections).ToArray();
            await WrkRun.RunAsync("warm-up", Address + path, bodies, connections, TimeSpan.FromSeconds(2), Folder);
            var processor = Process.GetCurrentProcess().TotalProcessorTime;
            var result = await WrkRun.RunAsync($"{Store} {path} c{connections}", Address + path, bodies, connections, Duration, Folder);
            var spent = Process.GetCurrentProcess().TotalProcessorTime - processor;
            return result with { CpuPerRequestUs = spent.TotalMicroseconds / result.Requests };
        }

        public async Task<LoadResult> PgbenchAsync(string script)
        {
            await PgbenchRun.RunAsync("warm-up", Database, script, Clients, TimeSpan.FromSeconds(2), Folder);
            return await PgbenchRun.RunAsync($"{Store} pgbench spend", Database, script, Clients, Duration, Folder);
        }
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "unknown";
}
