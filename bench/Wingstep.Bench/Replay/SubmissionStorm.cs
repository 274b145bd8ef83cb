/*
 * Times the same one-gem spend twice, first alone and then while score submissions are in flight,
 * against a service hosted in this process with its database in a temporary folder. RunAsync logs
 * in and funds one shopper, logs in the players, takes the unloaded samples, fetches a ticket per
 * player and starts the submissions without awaiting them. The shopper's spends then run until the
 * last submission ends. Every call goes through PostAsync, which encodes the parameters and
 * decodes the reply with the shared keys.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Wingstep.Engine.Replay;
using Wingstep.Protocol;
using Wingstep.Service.Hosting;
using Wingstep.Verifier;

namespace Wingstep.Bench.Replay;

/// <summary>
/// 100 score submissions at once against the real service and verifier, and meanwhile <c>/gem/cost</c> one request
/// after another: its p50 and p99 with and without the storm (the target is a p99 within twice the unloaded one).
/// </summary>
internal static class SubmissionStorm
{
    private const int Players = 100;
    /// <summary>
    /// With 400 samples the p99 is the 397th smallest, so three slower ones lie above it.
    /// </summary>
    private const int UnloadedRequests = 400;

    // The service's default keys, which it takes when none are given.
    private static readonly WireKeys Keys = new();

    public static async Task RunAsync(RunRecording run)
    {
        var folder = Directory.CreateTempSubdirectory("wingstep-storm-");
        try
        {
            // Declared inside the try so that the client, the host and then the verifier are
            // disposed, in that order, before the finally block deletes the folder.
            using var verifier = new IsolatedRunVerifier();
            await using var host = await GameServiceHost.StartAsync(new ServiceOptions { DatabasePath = Path.Combine(folder.FullName, "service.db"), Verifier = verifier, Sandbox = true });
            // Up to 101 requests are open at once; 400 connections keep the shopper from queueing
            // in the client, which would count as service latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4 * Players }) { BaseAddress = new Uri(host.BaseAddress) };
            var shopper = await LoginAsync(http, "shopper");
            // Each timed request spends one gem: the unloaded series takes 400, leaving 999,600 of
            // these for the storm, whose number of samples is not known beforehand.
            await PostAsync(http, shopper, "/gem/add", new JsonObject { ["gem"] = 1_000_000 });
            var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => LoginAsync(http, "storm-" + i)));

            var unloaded = new List<double>();
            for (var i = 0; i < UnloadedRequests; i++) unloaded.Add(await TimedCostAsync(http, shopper));

            var clock = Stopwatch.StartNew();
            var tickets = await Task.WhenAll(players.Select(async p => (string)(await PostAsync(http, p, "/score/ticket", []))["data"]!["ticket"]!));
            // ToArray starts each submission once; a lazy query would send them again on each pass
            // of the loop below. WhenAll keeps order, so tickets[i] belongs to player i.
            var storm = players.Select((p, i) => PostAsync(http, p, "/score/submit", new JsonObject
            {
                ["score"] = run.FinalScore,
                ["ticket"] = tickets[i],
                ["replay"] = Convert.ToBase64String(Relabel(run, p.Uid, tickets[i]).ToBytes()),
            })).ToArray();
            var loaded = new List<double>();
            while (!storm.All(s => s.IsCompleted)) loaded.Add(await TimedCostAsync(http, shopper));
            var stormSeconds = clock.Elapsed.TotalSeconds;
            // A failed submission also counts as completed, so it ends the loop above and its
            // exception surfaces here.
            var replies = await Task.WhenAll(storm);

            // Takes the sorted sample at index count × percentile / 100, capped at the last. An
            // empty list gives index -1 and throws.
            static double P(List<double> ms, int percentile) => ms.Order().ElementAt(Math.Min(ms.Count - 1, ms.Count * percentile / 100));
            Console.WriteLine($"/gem/cost unloaded: p50 {P(unloaded, 50):F2} ms, p99 {P(unloaded, 99):F2} ms over {unloaded.Count} requests");
            Console.WriteLine($"/gem/cost during {Players} submissions ({stormSeconds:F1} s, {replies.Count(r => (int)r["code"]! == 1)} counted, " +
                              $"{replies.Count(r => (string?)r["msg"] == "This run was counted before.")} the same run again): " +
                              $"p50 {P(loaded, 50):F2} ms, p99 {P(loaded, 99):F2} ms over {loaded.Count} requests; p99 ratio {P(loaded, 99) / P(unloaded, 99):F2} (target at most 2)");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Puts the player's own uid and ticket into the recording, so that it names the same ticket as
    /// the submission around it.
    /// </summary>
    private static RunRecording Relabel(RunRecording run, string account, string ticket) => new()
    {
        GameVersion = run.GameVersion,
        Seed = run.Seed,
        StartedAt = run.StartedAt,
        TicksPerSecond = run.TicksPerSecond,
        FinalScore = run.FinalScore,
        Account = account,
        Ticket = ticket,
        Preferences = run.Preferences,
        Frames = run.Frames,
    };

    private static async Task<double> TimedCostAsync(HttpClient http, Player shopper)
    {
        var clock = Stopwatch.StartNew();
        var reply = await PostAsync(http, shopper, "/gem/cost", new JsonObject { ["gem"] = 1 });
        // A refused spend would be timed as if it were a real one, so it aborts the run.
        if ((int)reply["code"]! != 1) throw new InvalidOperationException("A spend was refused: " + reply);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static async Task<Player> LoginAsync(HttpClient http, string device)
    {
        // The empty token and uid make PostAsync leave both out of the form and keep the uuid
        // given here.
        var reply = await PostAsync(http, new Player(device, "", ""), "/login", new JsonObject { ["appid"] = "540000", ["openid"] = 1, ["openkey"] = 1, ["os"] = "pc", ["plat"] = 1, ["uuid"] = 1 });
        return new Player(device, (string)reply["data"]!["token"]!, (string)reply["data"]!["uid"]!);
    }

    private static async Task<JsonObject> PostAsync(HttpClient http, Player player, string path, JsonObject parameters)
    {
        // Writes into the caller's object, replacing any uuid already there.
        if (player.Uid.Length > 0) parameters["uuid"] = player.Uid;
        var body = new StringBuilder($"appid=540000&os=2&plat=1&deviceid={player.Device}");
        if (player.Token.Length > 0) body.Append("&token=").Append(player.Token).Append("&uuid=").Append(player.Uid);
        body.Append("&encryptdata=").Append(WireCodec.EncodeParam(parameters.ToJsonString(), aes: false, Keys));
        using var reply = await http.PostAsync(path, new StringContent(body.ToString(), Encoding.UTF8, "application/x-www-form-urlencoded"));
        reply.EnsureSuccessStatusCode();
        // The JSON parser rejects trailing NUL characters, so they are cut off first.
        return JsonNode.Parse(WireCodec.DecodeReply(await reply.Content.ReadAsByteArrayAsync(), aes: false, Keys).TrimEnd('\0'))!.AsObject();
    }

    private sealed record Player(string Device, string Token, string Uid);
}
