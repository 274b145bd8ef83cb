using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;
using Xunit.Abstractions;

namespace Wingstep.Service.Tests.Hosting;

/// <summary>
/// The standalone service while its storage fails: every request that needs it gets 503 with Retry-After, the
/// log holds the first failure in full and then a line a second, and a PostgreSQL node goes on by itself once
/// its server is back.
/// </summary>
public sealed class StorageFaultTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Outage = TimeSpan.FromSeconds(3);

    [SkippableFact]
    public async Task A_stopped_PostgreSQL_server_gets_503_with_a_bounded_log_and_the_node_recovers_when_it_returns()
    {
        using var server = ThrowawayPostgres.Create();
        using var node = await ServiceNode.StartAsync(Environment(server.ConnectionString));
        using var http = new HttpClient { BaseAddress = new Uri(node.BaseAddress) };
        var player = await LoggedInAsync(http, "pg-player");

        server.Stop();
        var answers = await LoadAsync(http, player, Outage);
        server.Start();
        var clock = Stopwatch.StartNew();
        while (!await SpendsAsync(http, player)) Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the node did not recover");
        output.WriteLine($"back {clock.ElapsedMilliseconds} ms after the server; answers in the outage: {Count(answers)}");

        AssertLogBounded(node.Output);
        AssertAllUnavailable(answers);
        Assert.True(await SpendsAsync(http, player));
    }

    [SkippableFact]
    public async Task A_full_disk_stops_SQLite_writes_with_503_while_reads_go_on_and_the_log_stays_bounded()
    {
        using var disk = TinyDisk.Mount(kilobytes: 512);
        using var node = await ServiceNode.StartAsync(Environment(disk.File("service.db")));
        using var http = new HttpClient { BaseAddress = new Uri(node.BaseAddress) };
        var player = await LoggedInAsync(http, "sqlite-player");

        // New accounts until the disk has no room for the next commit.
        HttpResponseMessage? refused = null;
        for (var i = 0; refused is null && i < 100_000; i++)
        {
            var filler = new ProtocolClient(http, WireMode.Plain, $"filler-{i:D6}-{new string('x', 200)}");
            var reply = await filler.PostRawAsync("/login", filler.Body(new JsonObject { ["appid"] = ProtocolClient.AppId }));
            if (reply.StatusCode != HttpStatusCode.OK) refused = reply;
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused?.StatusCode);
        var answers = await LoadAsync(http, player, Outage);
        output.WriteLine($"answers while the disk is full: {Count(answers)}");
        AssertAllUnavailable(answers);
        var shop = await player.PostForAccountAsync("/shop/list");
        Assert.Equal(1, (int)shop["code"]!);
        using var ready = await http.GetAsync("/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        AssertLogBounded(node.Output);
    }

    private static Dictionary<string, string> Environment(string database) => new()
    {
        ["WINGSTEP_SERVICE_DB"] = database,
        ["WINGSTEP_SERVICE_SANDBOX"] = "true",
        ["WINGSTEP_SERVICE_LOGINLIMIT"] = "1000000",
    };

    private static async Task<ProtocolClient> LoggedInAsync(HttpClient http, string device)
    {
        var player = new ProtocolClient(http, WireMode.Plain, device);
        await player.LoginAsync();
        await player.AddAsync(1_000_000);
        return player;
    }

    private static async Task<bool> SpendsAsync(HttpClient http, ProtocolClient player)
    {
        using var reply = await player.PostRawAsync("/gem/cost", player.Body(new JsonObject { ["gem"] = 1, ["uuid"] = player.Uid }));
        return reply.StatusCode == HttpStatusCode.OK;
    }

    /// <summary>Spends and new logins from 16 clients at once for the given time; each answer's status and Retry-After.</summary>
    private static async Task<List<(HttpStatusCode Status, string? RetryAfter)>> LoadAsync(HttpClient http, ProtocolClient player, TimeSpan length)
    {
        var answers = new List<(HttpStatusCode, string?)>();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, 16).Select(worker => Task.Run(async () =>
        {
            for (var n = 0; clock.Elapsed < length; n++)
            {
                var newcomer = new ProtocolClient(http, WireMode.Plain, $"outage-{worker}-{n}");
                using var reply = n % 2 == 0
                    ? await player.PostRawAsync("/gem/cost", player.Body(new JsonObject { ["gem"] = 1, ["uuid"] = player.Uid }))
                    : await newcomer.PostRawAsync("/login", newcomer.Body(new JsonObject { ["appid"] = ProtocolClient.AppId }));
                var retryAfter = reply.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                lock (answers) answers.Add((reply.StatusCode, retryAfter));
            }
        })));
        return answers;
    }

    private static void AssertAllUnavailable(List<(HttpStatusCode Status, string? RetryAfter)> answers)
    {
        Assert.True(answers.Count > 100, $"only {answers.Count} requests were answered");
        Assert.All(answers, answer => Assert.Equal((HttpStatusCode.ServiceUnavailable, "1"), answer));
    }

    /// <summary>One failure in full, then no more than a line a second: a few dozen lines, not one per request.</summary>
    private void AssertLogBounded(IReadOnlyList<string> log)
    {
        output.WriteLine($"log: {log.Count} lines, {log.Sum(line => line.Length + 1)} bytes");
        output.WriteLine(string.Join('\n', log));
        Assert.Single(log, line => line.Contains("Storage failed;", StringComparison.Ordinal));
        Assert.InRange(log.Count(line => line.Contains("Storage still failing", StringComparison.Ordinal)), 1, 2 * Outage.TotalSeconds + 4);
        Assert.InRange(log.Count, 1, 200);
    }

    private static string Count(List<(HttpStatusCode Status, string? RetryAfter)> answers) =>
        string.Join(", ", answers.GroupBy(a => a.Status).Select(g => $"{(int)g.Key} ×{g.Count()}"));
}
