using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Npgsql;

namespace Wingstep.Bench.Service;

/// <summary>
/// The clients of the cluster failover trial (<c>bench/cluster-failover.sh</c>). <c>cluster run URL SECONDS FILE</c>:
/// 50 clients, one account each, log in through the balancer and spend, add, pay on the sandbox page and poll for
/// payments for SECONDS, then poll until every payment is reported, and write what each knows to FILE.
/// <c>cluster check FILE DATABASE FAULT_MS</c>: holds those records against the database, prints what was lost,
/// applied twice, reported twice or missed, and how long writes were refused after the fault at FAULT_MS (Unix
/// milliseconds); exits 1 on anything lost or doubled.
/// </summary>
internal static partial class ClusterLoad
{
    private const int Clients = 50;

    /// <summary>The gems of packs 1 to 3, the ones the clients pay for.</summary>
    private static readonly int[] PackGems = [0, 100, 550, 1150];

    private static readonly JsonSerializerOptions Json = new();

    public static async Task<int> RunAsync(string[] args)
    {
        if (args is ["run", var url, var seconds, var file]) return await LoadAsync(url, int.Parse(seconds, CultureInfo.InvariantCulture), file);
        if (args is ["check", var records, var database, var fault]) return await CheckAsync(records, database, long.Parse(fault, CultureInfo.InvariantCulture));
        if (args is ["throughput", var urls, var turnSeconds]) return await ThroughputAsync(urls.Split(','), int.Parse(turnSeconds, CultureInfo.InvariantCulture));
        Console.Error.WriteLine("usage: cluster run URL SECONDS FILE | cluster check FILE DATABASE FAULT_MS | cluster throughput URL,URL... SECONDS");
        return 2;
    }

    private static async Task<int> LoadAsync(string url, int seconds, string file)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 })
        {
            BaseAddress = new Uri(url),
            Timeout = TimeSpan.FromSeconds(10),
        };
        var tag = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        var writes = new List<WriteOutcome>();
        var deadline = Stopwatch.StartNew();
        var ledgers = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i =>
            new Client(http, $"cluster-{tag}-{i}", new Random(i), writes).RunAsync(deadline, TimeSpan.FromSeconds(seconds))));
        lock (writes) writes.Sort((a, b) => a.At.CompareTo(b.At));
        await File.WriteAllTextAsync(file, JsonSerializer.Serialize(new Records(ledgers, writes), Json));
        Console.WriteLine($"cluster load: {Clients} clients, {writes.Count} writes in {seconds} s, " +
                          $"{writes.Count(w => w.Done)} acknowledged");
        return 0;
    }

    /// <summary>
    /// <c>/gem/cost</c> (a durable write) and <c>/shop/list</c> (a read) under 50 connections by <c>wrk</c>, at each
    /// address in turn, twice: through the balancer and at one node alone, say, side by side in one run.
    /// </summary>
    private static async Task<int> ThroughputAsync(string[] urls, int turnSeconds)
    {
        using var http = new HttpClient { BaseAddress = new Uri(urls[0]) };
        var spends = new List<string>();
        var lists = new List<string>();
        // Four accounts for each connection, so each has one request in flight at most (see WrkRun).
        for (var i = 0; i < 4 * Clients; i++)
        {
            var device = $"throughput-{DateTime.UtcNow.Ticks}-{i}";
            using var login = await http.PostAsync("/login", Form(ServiceLoad.LoginBody(device, aes: false)));
            var data = ServiceLoad.Decode(await login.Content.ReadAsByteArrayAsync(), aes: false)["data"]!;
            var identity = ((string)data["token"]!, (string)data["uid"]!);
            using (await http.PostAsync("/gem/add", Form(ServiceLoad.Body(device, identity,
                       new JsonObject { ["gem"] = 1_000_000_000, ["uuid"] = identity.Item2 }, aes: false)))) { }
            spends.Add(ServiceLoad.Body(device, identity, new JsonObject { ["gem"] = 1, ["uuid"] = identity.Item2 }, aes: false));
            lists.Add(ServiceLoad.Body(device, identity, new JsonObject { ["uuid"] = identity.Item2 }, aes: false));
        }

        var scratch = Directory.CreateTempSubdirectory("cluster-throughput").FullName;
        try
        {
            foreach (var (path, bodies) in new[] { ("/gem/cost", spends), ("/shop/list", lists) })
            {
                for (var turn = 1; turn <= 2; turn++)
                {
                    foreach (var url in urls)
                        Console.WriteLine(await WrkRun.RunAsync($"turn {turn} {url}{path}", url + path, bodies, Clients,
                            TimeSpan.FromSeconds(turnSeconds), scratch));
                }
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }

        return 0;

        static StringContent Form(string body) => new(body, Encoding.UTF8, "application/x-www-form-urlencoded");
    }

    private static async Task<int> CheckAsync(string file, string database, long faultAt)
    {
        var records = JsonSerializer.Deserialize<Records>(await File.ReadAllTextAsync(file), Json)!;
        int lost = 0, doubled = 0, reportedTwice = 0, missed = 0, unreported = 0, negative = 0;
        await using var source = NpgsqlDataSource.Create(database);
        foreach (var ledger in records.Ledgers)
        {
            await using var command = source.CreateCommand("""
                SELECT a.gem, count(r.id), count(r.id) FILTER (WHERE r.reported)
                FROM accounts a LEFT JOIN recharges r ON r.account_id = a.id
                WHERE a.app_id = '540000' AND a.device_id = $1 GROUP BY a.id;
                """);
            command.Parameters.Add(new NpgsqlParameter { Value = ledger.DeviceId });
            await using var reader = await command.ExecuteReaderAsync();
            if (!await reader.ReadAsync())
            {
                lost++;
                continue;
            }

            var (gem, payments, reported) = (reader.GetInt32(0), reader.GetInt64(1), reader.GetInt64(2));
            if (gem < 0) negative++;
            negative += ledger.NegativeBalancesSeen;
            switch (ledger.Compare(gem))
            {
                case < 0: lost++; break;
                case > 0: doubled++; break;
            }

            if (payments < ledger.PaymentsAcknowledged) lost += (int)(ledger.PaymentsAcknowledged - payments);
            if (payments > ledger.PaymentsAcknowledged + ledger.PaymentsInDoubt)
                doubled += (int)(payments - ledger.PaymentsAcknowledged - ledger.PaymentsInDoubt);
            if (ledger.ReportsReceived > reported) reportedTwice += (int)(ledger.ReportsReceived - reported);
            // A heartbeat whose answer was lost may have taken a report with it: the protocol has no way back for it.
            missed += (int)Math.Max(0, reported - ledger.ReportsReceived);
            unreported += (int)(payments - reported);
        }

        var window = FindRefusedWindow(records.Writes, faultAt);
        Console.WriteLine($"checked {records.Ledgers.Length} accounts: lost {lost}, doubled {doubled}, reported twice {reportedTwice}, " +
                          $"reports lost with their heartbeat's answer {missed}, never reported {unreported}, negative balances {negative}");
        Console.WriteLine(window.Describe());
        Console.WriteLine($"summary: lost {lost + unreported}, doubled {doubled + reportedTwice + negative}, writes back in {window.BackSeconds:0.0} s");
        return lost + doubled + reportedTwice + unreported + negative > 0 ? 1 : 0;
    }

    /// <summary>
    /// From the sending of the first write after the fault that failed (a write left hanging counts from when it
    /// was sent) to the first acknowledged answer after the last failure.
    /// </summary>
    private static RefusedWindow FindRefusedWindow(IReadOnlyList<WriteOutcome> writes, long faultAt)
    {
        var failed = writes.Where(w => w.At >= faultAt && !w.Done).ToList();
        if (failed.Count == 0) return new RefusedWindow(0, 0, []);
        var first = Math.Max(faultAt, failed.Min(w => w.Sent));
        var last = failed.Max(w => w.At);
        var end = writes.Where(w => w.Done && w.At > last).Select(w => w.At).DefaultIfEmpty(last).Min();
        var answers = failed.GroupBy(w => w.Answer).ToDictionary(g => g.Key, g => g.Count());
        return new RefusedWindow((end - first) / 1000.0, (end - faultAt) / 1000.0, answers);
    }

    private sealed record Records(ClientLedger[] Ledgers, List<WriteOutcome> Writes);

    private sealed record RefusedWindow(double RefusedSeconds, double BackSeconds, Dictionary<string, int> Answers)
    {
        public string Describe() =>
            $"writes refused for {RefusedSeconds:0.0} s, back {BackSeconds:0.0} s after the fault; meanwhile: " +
            (Answers.Count == 0 ? "nothing refused" : string.Join(", ", Answers.OrderByDescending(a => a.Value).Select(a => $"{a.Key} {a.Value}")));
    }

    /// <summary>One client: its own account, one request at a time, as a game does.</summary>
    private sealed class Client(HttpClient http, string deviceId, Random random, List<WriteOutcome> writes)
    {
        private readonly ClientLedger _ledger = new() { DeviceId = deviceId };
        private (string Token, string Uid)? _identity;
        private long _sent;

        public async Task<ClientLedger> RunAsync(Stopwatch clock, TimeSpan duration)
        {
            while (clock.Elapsed < duration)
            {
                try
                {
                    _identity ??= await LoginAsync();
                    var roll = random.Next(100);
                    if (roll < 35) await ChangeAsync(spend: true);
                    else if (roll < 60) await ChangeAsync(spend: false);
                    else if (roll < 70) await PayAsync();
                    else await HeartbeatAsync();
                    // A player's pace, not a flood: the trial is about what each request gets.
                    await Task.Delay(10);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ClusterAnswerException)
                {
                    await Task.Delay(200);
                }
            }

            // Afterwards every payment must come to its player once: poll until nothing is left to report.
            for (var quiet = 0; quiet < 3 && clock.Elapsed < duration + TimeSpan.FromSeconds(60);)
            {
                try
                {
                    _identity ??= await LoginAsync();
                    quiet = await HeartbeatAsync() ? 0 : quiet + 1;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ClusterAnswerException)
                {
                    await Task.Delay(500);
                }
            }

            return _ledger;
        }

        private async Task<(string, string)> LoginAsync()
        {
            var data = (await PostAsync("/login", ServiceLoad.LoginBody(deviceId, aes: false)))["data"]!;
            return ((string)data["token"]!, (string)data["uid"]!);
        }

        private async Task ChangeAsync(bool spend)
        {
            var gem = random.Next(1, 80);
            var change = spend ? -gem : gem;
            _sent = Now();
            JsonObject reply;
            try
            {
                reply = await PostAsync(spend ? "/gem/cost" : "/gem/add",
                    ServiceLoad.Body(deviceId, _identity, new JsonObject { ["gem"] = gem, ["uuid"] = _identity!.Value.Uid }, aes: false));
            }
            catch (Exception e)
            {
                Doubt(change, payment: false, e);
                throw;
            }

            if ((int)reply["code"]! != 1)
            {
                // A refusal (too few gems) changed nothing, and the store that said so was taking writes.
                Book(true, "refused as short");
                return;
            }

            _ledger.Acknowledged += change;
            if ((int)reply["data"]!["gem"]! < 0) _ledger.NegativeBalancesSeen++;
            Book(true, "done");
        }

        private async Task PayAsync()
        {
            var pack = random.Next(1, PackGems.Length);
            var uid = _identity!.Value.Uid;
            // The page's address carries a token the service issues to the logged-in game, as the game opens it.
            var issued = await PostAsync("/shop/paypage",
                ServiceLoad.Body(deviceId, _identity, new JsonObject { ["uuid"] = uid }, aes: false));
            var pageToken = Uri.EscapeDataString((string)issued["data"]!["formtoken"]!);
            using var shown = await http.GetAsync($"/pay-wap.html?roleid={uid}&formtoken={pageToken}");
            if (shown.StatusCode != HttpStatusCode.OK) throw new ClusterAnswerException($"page {(int)shown.StatusCode}", shown.StatusCode == HttpStatusCode.ServiceUnavailable);
            var token = FormToken().Match(await shown.Content.ReadAsStringAsync()).Groups[1].Value;
            _sent = Now();
            HttpResponseMessage paid;
            try
            {
                paid = await http.PostAsync("/pay-wap.html", new FormUrlEncodedContent(
                    [new("roleid", uid), new("packid", pack.ToString(CultureInfo.InvariantCulture)), new("formtoken", token)]));
            }
            catch (Exception e)
            {
                Doubt(PackGems[pack], payment: true, e);
                throw;
            }

            using (paid)
            {
                if (paid.StatusCode != HttpStatusCode.OK)
                {
                    var error = await AnswerOfAsync(paid);
                    if (error.NeverSent) Book(false, error.Message);
                    else Doubt(PackGems[pack], payment: true, error);
                    throw error;
                }
            }

            _ledger.Acknowledged += PackGems[pack];
            _ledger.PaymentsAcknowledged++;
            Book(true, "done");
        }

        /// <summary>One poll; true when it reported a recharge.</summary>
        private async Task<bool> HeartbeatAsync()
        {
            JsonObject reply;
            try
            {
                reply = await PostAsync("/sync/payresult",
                    ServiceLoad.Body(deviceId, _identity, new JsonObject { ["uuid"] = _identity!.Value.Uid }, aes: false));
            }
            catch (Exception e) when (e is not ClusterAnswerException { NeverSent: true })
            {
                _ledger.HeartbeatsInDoubt++;
                throw;
            }

            if (reply["data"]?["info"] is not { } info) return false;
            _ledger.ReportsReceived++;
            if ((int)info["gem"]! < 0) _ledger.NegativeBalancesSeen++;
            return true;
        }

        private void Doubt(int change, bool payment, Exception error)
        {
            if (error is ClusterAnswerException { NeverSent: true } neverSent)
            {
                Book(false, neverSent.Message);
                return;
            }

            _ledger.InDoubt.Add(change);
            if (payment) _ledger.PaymentsInDoubt++;
            Book(false, error switch
            {
                ClusterAnswerException answer => answer.Message,
                TaskCanceledException => "no answer in 10 s",
                _ => "connection failed",
            });
        }

        private void Book(bool done, string answer)
        {
            lock (writes) writes.Add(new WriteOutcome(_sent, Now(), done, answer));
        }

        private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        private async Task<JsonObject> PostAsync(string path, string body)
        {
            using var reply = await http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
            if (reply.StatusCode != HttpStatusCode.OK) throw await AnswerOfAsync(reply);
            return ServiceLoad.Decode(await reply.Content.ReadAsByteArrayAsync(), aes: false);
        }

        /// <summary>
        /// An error answer. The balancer's own 503 (no node ready) means the request reached no node; anything
        /// else may have been applied before it failed.
        /// </summary>
        private static async Task<ClusterAnswerException> AnswerOfAsync(HttpResponseMessage reply)
        {
            var text = await reply.Content.ReadAsStringAsync();
            var neverSent = reply.StatusCode == HttpStatusCode.ServiceUnavailable && text.Contains("No server is available");
            return new ClusterAnswerException(neverSent ? "503 from the balancer, no node ready" : $"{(int)reply.StatusCode} from a node", neverSent);
        }
    }

    [GeneratedRegex("name=\"formtoken\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}
