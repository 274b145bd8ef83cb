using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Wingstep.Engine.Diagnostics;
using Wingstep.Protocol;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;
using Wingstep.Service.Wire.Replies;

namespace Wingstep.Bench.Service;

/// <summary>
/// Requests per second, p50 and p99 of the service's endpoints under 50 connections on loopback, driven by
/// <c>wrk</c>, beside a trivial endpoint of the same Kestrel host in the same run, on each store: SQLite, and
/// PostgreSQL when <c>WINGSTEP_TEST_POSTGRES</c> names a server (<c>bench/service-throughput.sh</c> starts one).
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- service [seconds] [plain|aes|both] [sqlite|postgres|both] [PATH,PATH...]</c>;
/// the paths, when given, choose the endpoints to load beside the trivial one. <c>/bench/sync-floor</c> is the
/// protocol answered after a bare sync of the disk (<see cref="SyncFloor"/>), the best any durable write can do.
/// </summary>
internal static class ServiceLoad
{
    private const int Connections = 50;

    /// <summary>Clients, each an account with at most one request in flight: several for each connection (see <see cref="WrkRun"/>).</summary>
    private const int Clients = 4 * Connections;
    private const string AppId = "540000";
    internal const string TrivialPath = "/bench/trivial";
    internal const string SyncFloorPath = "/bench/sync-floor";
    internal const string ServerVariable = "WINGSTEP_TEST_POSTGRES";

    /// <summary>The endpoints held to a target: at least this share of the trivial endpoint's rate...</summary>
    private const double TargetRatio = 0.3;

    /// <summary>...and at most this p99.</summary>
    private const double TargetP99Ms = 10;

    /// <summary>
    /// Compared with the end of a result's name, which RunStoreAsync builds from store, mode and
    /// path: "SQLite Plain /gem/cost" ends with "/gem/cost" and is held to the target.
    /// </summary>
    private static readonly string[] TargetPaths = ["/gem/cost", "/sync/payresult"];

    /// <summary>
    /// Encodes the request bodies and decodes the set-up replies. The options given to StartAsync
    /// name no keys, so in AES mode this default instance has to agree with the keys the service
    /// uses by default.
    /// </summary>
    private static readonly WireKeys Keys = new();

    public static async Task RunAsync(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var modes = (args.Length > 1 ? args[1] : "plain") switch
        {
            "aes" => new[] { WireMode.Aes },
            "both" => [WireMode.Plain, WireMode.Aes],
            _ => [WireMode.Plain],
        };
        var stores = args.Length > 2 ? args[2] : "both";
        var only = args.Length > 3 ? args[3].Split(',', StringSplitOptions.RemoveEmptyEntries) : null;
        Log.SetSinks();
        // The load average says how much of the machine others were using, which these figures depend on.
        var load = File.Exists("/proc/loadavg") ? $", load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3])}" : "";
        Console.WriteLine($"{Connections} connections (wrk, {WrkRun.Threads} threads), {seconds} s per run after a 2 s warm-up, " +
                          $"{Environment.ProcessorCount} cores{load}");
        var server = Environment.GetEnvironmentVariable(ServerVariable);
        if (string.IsNullOrEmpty(server)) Console.WriteLine($"PostgreSQL: skipped ({ServerVariable} is not set)");

        var allMet = true;
        foreach (var mode in modes)
        {
            if (stores != "postgres")
                allMet &= await RunStoreAsync("SQLite", mode, TimeSpan.FromSeconds(seconds), folder => Path.Combine(folder, "bench.db"), null, only);
            if (!string.IsNullOrEmpty(server) && stores != "sqlite")
                allMet &= await RunStoreAsync("PostgreSQL", mode, TimeSpan.FromSeconds(seconds), _ => "", server, only);
        }

        Console.WriteLine(allMet ? "All targets met." : "Some targets missed.");
    }

    private static async Task<bool> RunStoreAsync(string store, WireMode mode, TimeSpan duration,
        Func<string, string> sqliteFile, string? server, string[]? only)
    {
        var folder = Path.Combine(Path.GetTempPath(), "wingstep-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = server is null ? sqliteFile(folder) : await CreateDatabaseAsync(server);
        try
        {
            await using var floor = new SyncFloor(Path.Combine(folder, "sync-floor.bin"));
            await using var app = await StartAsync(new ServiceOptions
            {
                DatabasePath = database,
                Encoding = mode,
                Sandbox = true,
                LoginsPerMinute = int.MaxValue,
                // The cost of metrics is read by running the same load with and without them (bench/metrics-cost.sh).
                Metrics = Environment.GetEnvironmentVariable("WINGSTEP_BENCH_METRICS") == "1",
            }, floor);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            var aes = mode == WireMode.Aes;

            // The clients' accounts, logged in and funded for the spends.
            var accounts = new List<(string Device, (string Token, string Uid) Identity)>();
            for (var i = 0; i < Clients; i++)
            {
                var login = await PostAsync(http, "/login", LoginBody($"bench-{i}", aes), aes);
                var identity = ((string)login["data"]!["token"]!, (string)login["data"]!["uid"]!);
                var funded = await PostAsync(http, "/gem/add", Body($"bench-{i}", identity,
                    new JsonObject { ["gem"] = 1_000_000_000, ["uuid"] = identity.Item2 }, aes), aes);
                if ((int)funded["code"]! != 1) throw new InvalidOperationException("Funding failed: " + funded);
                accounts.Add(($"bench-{i}", identity));
            }

            string[] Bodies(Func<string, (string Token, string Uid), string> body) =>
                accounts.Select(a => body(a.Device, a.Identity)).ToArray();
            var runs = new (string Path, string[] Bodies)[]
            {
                (TrivialPath, Bodies((device, _) => LoginBody(device, aes))),
                ("/bench/protocol", Bodies((device, id) => Body(device, id, new JsonObject { ["uuid"] = id.Uid }, aes))),
                ("/bench/protocol-unique", Bodies((device, id) => Body(device, id, new JsonObject { ["uuid"] = id.Uid }, aes))),
                (SyncFloorPath, Bodies((device, id) => Body(device, id, new JsonObject { ["uuid"] = id.Uid }, aes))),
                ("/shop/list", Bodies((device, id) => Body(device, id, new JsonObject { ["uuid"] = id.Uid }, aes))),
                ("/gem/cost", Bodies((device, id) => Body(device, id, new JsonObject { ["gem"] = 1, ["uuid"] = id.Uid }, aes))),
                ("/sync/payresult", Bodies((device, id) => Body(device, id, new JsonObject { ["uuid"] = id.Uid }, aes))),
                // Last: each login replaces the token the other runs carry. Devices of their own, so the first
                // round creates accounts and the rest are relogins.
                ("/login", Enumerable.Range(0, Clients).Select(i => LoginBody($"bench-login-{i}", aes)).ToArray()),
            };

            var results = new List<LoadResult>();
            foreach (var (path, bodies) in runs.Where(r => only is null || r.Path == TrivialPath || only.Contains(r.Path)))
            {
                await WrkRun.RunAsync("warm-up", address + path, bodies, Connections, TimeSpan.FromSeconds(2), folder);
                results.Add(await WrkRun.RunAsync($"{store} {mode} {path}", address + path, bodies, Connections, duration, folder));
            }

            return Report(results);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            if (server is not null) await DropDatabaseAsync(server, database);
        }
    }

    /// <summary>
    /// Prints the results and returns true only if the trivial run had no failures and each
    /// endpoint in TargetPaths met its target. The other endpoints are printed with their ratio but
    /// do not affect the verdict.
    /// </summary>
    private static bool Report(List<LoadResult> results)
    {
        var trivial = results[0];
        Console.WriteLine(trivial);
        var met = trivial.Failures == 0;
        foreach (var result in results.Skip(1))
        {
            var ratio = result.RequestsPerSecond / trivial.RequestsPerSecond;
            var verdict = "";
            if (TargetPaths.Any(p => result.Name.EndsWith(p, StringComparison.Ordinal)))
            {
                // All three conditions have to hold. With a trivial rate of 50,000 a second,
                // 20,000 gives a ratio of 0.40 and passes the first, while 10,000 gives 0.20 and
                // misses.
                var ok = ratio >= TargetRatio && result.P99Ms <= TargetP99Ms && result.Failures == 0;
                met &= ok;
                verdict = ok ? "   target met" : $"   TARGET MISSED (ratio >= {TargetRatio}, p99 <= {TargetP99Ms} ms)";
            }

            Console.WriteLine($"{result}   ratio {ratio:F2}{verdict}");
        }

        return met;
    }

    internal static async Task<string> CreateDatabaseAsync(string server)
    {
        var name = "wingstep_bench_" + Guid.NewGuid().ToString("N");
        await using var admin = new NpgsqlConnection(server);
        await admin.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", admin);
        await create.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 100 }.ConnectionString;
    }

    internal static async Task DropDatabaseAsync(string server, string database)
    {
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(server);
        await admin.OpenAsync();
        var name = new NpgsqlConnectionStringBuilder(database).Database;
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", admin);
        await drop.ExecuteNonQueryAsync();
    }

    /// <summary>The service's own composition plus one endpoint that does nothing, on the same Kestrel host.</summary>
    internal static async Task<WebApplication> StartAsync(ServiceOptions options, SyncFloor floor)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.AddGameService(options);
        var app = builder.Build();
        app.MapGameService();
        app.MapPost(TrivialPath, () => "ok");
        Wingstep.Service.Endpoints.ProtocolRoutes.MapProtocol(app, "/bench/protocol", (_, _) => ValueTask.FromResult(Envelope.Ok()));
        // The same with a reply that differs every time, as a balance does, so it is encoded afresh every time.
        var replies = 0;
        Wingstep.Service.Endpoints.ProtocolRoutes.MapProtocol(app, "/bench/protocol-unique",
            (_, _) => ValueTask.FromResult(Envelope.Ok(new GemData(Interlocked.Increment(ref replies)))));
        // The same, answered only after a sync of this disk: the line no durable endpoint can cross.
        Wingstep.Service.Endpoints.ProtocolRoutes.MapProtocol(app, SyncFloorPath,
            async (_, _) => Envelope.Ok(new GemData(await floor.WaitAsync())));
        await app.StartAsync();
        return app;
    }

    internal static string LoginBody(string device, bool aes) =>
        Body(device, null, new JsonObject
        {
            ["appid"] = AppId, ["openid"] = 1, ["openkey"] = 1, ["os"] = "pc", ["plat"] = 1, ["uuid"] = 1,
        }, aes);

    /// <summary>A request body as the game writes it.</summary>
    internal static string Body(string device, (string Token, string Uid)? identity, JsonObject parameters, bool aes)
    {
        var body = new StringBuilder($"appid={AppId}&os=2&plat=1&deviceid={device}");
        if (identity is { } id) body.Append("&token=").Append(id.Token).Append("&uuid=").Append(id.Uid);
        var json = parameters.ToJsonString(new() { WriteIndented = true, IndentSize = 2, NewLine = "\n" });
        return body.Append("&encryptdata=").Append(WireCodec.EncodeParam(json, aes, Keys)).ToString();
    }

    internal static async Task<JsonObject> PostAsync(HttpClient http, string path, string body, bool aes)
    {
        using var reply = await http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
        reply.EnsureSuccessStatusCode();
        return Decode(await reply.Content.ReadAsByteArrayAsync(), aes);
    }

    internal static JsonObject Decode(byte[] body, bool aes) =>
        JsonNode.Parse(WireCodec.DecodeReply(body, aes, Keys).TrimEnd('\0'))!.AsObject();
}
