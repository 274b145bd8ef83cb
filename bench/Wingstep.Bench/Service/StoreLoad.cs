using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Wingstep.Service.Storage;

namespace Wingstep.Bench.Service;

/// <summary>
/// Spends per second, p50 and p99 of the store alone, without HTTP: callers each spending one gem at a time in
/// a loop, on each store, so a figure of the service's <c>/gem/cost</c> can be split into the store's part and
/// the rest; optionally with some processor work between spends, standing in for a request's own handling.
/// Without HTTP in front it is much less noisy on a busy machine, so a change to a store shows here first.
/// PostgreSQL when <c>WINGSTEP_TEST_POSTGRES</c> names a server (<c>bench/service-store.sh</c> starts one).
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- store [seconds] [callers] [sqlite|postgres|both] [work-µs]</c>.
/// </summary>
internal static class StoreLoad
{
    private const string AppId = "540000";
    private const int Accounts = 50;

    public static async Task RunAsync(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var callers = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
        var stores = args.Length > 2 ? args[2] : "both";
        var workTicks = (args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0) * Stopwatch.Frequency / 1_000_000;
        var load = File.Exists("/proc/loadavg") ? $", load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3])}" : "";
        Console.WriteLine($"{callers} callers on {Accounts} accounts, {seconds} s after a 1 s warm-up, {Environment.ProcessorCount} cores{load}");
        var server = Environment.GetEnvironmentVariable("WINGSTEP_TEST_POSTGRES");
        if (stores != "postgres")
        {
            var folder = Path.Combine(Path.GetTempPath(), "wingstep-store-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                await RunStoreAsync("SQLite", Path.Combine(folder, "bench.db"), seconds, callers, workTicks);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        if (stores == "sqlite") return;
        if (string.IsNullOrEmpty(server))
        {
            Console.WriteLine("PostgreSQL: skipped (WINGSTEP_TEST_POSTGRES is not set)");
            return;
        }

        var name = "wingstep_store_" + Guid.NewGuid().ToString("N");
        await AdminAsync(server, $"CREATE DATABASE {name};");
        try
        {
            await RunStoreAsync("PostgreSQL", new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString,
                seconds, callers, workTicks);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await AdminAsync(server, $"DROP DATABASE IF EXISTS {name} WITH (FORCE);");
        }
    }

    private static async Task RunStoreAsync(string store, string target, int seconds, int callers, long workTicks)
    {
        await using var games = GameStores.Open(DatabaseTarget.Parse(target), AppId);
        var credentials = new List<Credential>();
        for (var i = 0; i < Accounts; i++)
        {
            byte[] token = [(byte)i, 1, 2];
            var login = await games.LoginAsync(AppId, $"bench-{i}", token, CancellationToken.None);
            credentials.Add(new Credential(login.Account.Id, token));
            await games.AddAsync(credentials[^1], 1_000_000_000, CancellationToken.None);
        }

        var clock = Stopwatch.StartNew();
        var warmUp = TimeSpan.FromSeconds(1);
        var end = warmUp + TimeSpan.FromSeconds(seconds);
        var latencies = await Task.WhenAll(Enumerable.Range(0, callers).Select(caller => Task.Run(async () =>
        {
            var mine = new List<double>();
            // Each caller on an account of its own while there are enough, as each connection of the HTTP bench is.
            var account = credentials[caller % Accounts];
            while (clock.Elapsed < end)
            {
                var busyUntil = Stopwatch.GetTimestamp() + workTicks;
                while (Stopwatch.GetTimestamp() < busyUntil)
                {
                }

                var start = clock.Elapsed;
                await games.SpendAsync(account, 1, CancellationToken.None);
                if (start > warmUp) mine.Add((clock.Elapsed - start).TotalMilliseconds);
            }

            return mine;
        })));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine($"{store,-11} spend {all.Length / (double)seconds,9:F0} spends/s   p50 {all[all.Length / 2],6:F2} ms   " +
                          $"p99 {all[all.Length * 99 / 100],6:F2} ms   mean {all.Average(),6:F3} ms");
    }

    private static async Task AdminAsync(string server, string sql)
    {
        await using var admin = new NpgsqlConnection(server);
        await admin.OpenAsync();
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }
}
