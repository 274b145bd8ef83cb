/*
 * Drives a random mix of client requests against several service nodes while some may be killed,
 * and keeps the books the final balances are checked against. RunAsync picks a live node and a
 * kind of request for each turn; nearly all requests pass through SendAsync, which counts the
 * reply through Book or runs the caller's onLost action when none came. Confirmed changes and
 * changes in doubt go to the AccountLedger. Log an account in before its RunAsync, since the other
 * requests take their uid and token from the ledger.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Support;

/// <summary>The clients' side: requests spread over the live nodes, each outcome booked in its account's ledger.</summary>
internal sealed class NodeLoad(HttpClient http, ServiceNode[] nodes)
{
    /// <summary>The gems of packs 1 to 3, the ones the clients pay for.</summary>
    private static readonly int[] PackGems = [0, 100, 550, 1150];

    /// <summary>
    /// Filled for every node up front, so Book can increment without a lookup check. Its lock also
    /// guards Kinds.
    /// </summary>
    private readonly Dictionary<ServiceNode, int> _served = nodes.ToDictionary(n => n, _ => 0);
    private readonly HashSet<ServiceNode> _dead = [];
    private int _serverErrors;
    private int _negative;

    public Dictionary<string, int> Kinds { get; } = new()
    {
        ["spend"] = 0, ["add"] = 0, ["page payment"] = 0, ["payment page"] = 0, ["heartbeat"] = 0, ["relogin"] = 0, ["shop list"] = 0, ["order"] = 0,
    };

    public int ServerErrors => Volatile.Read(ref _serverErrors);

    public int NegativeBalances => Volatile.Read(ref _negative);

    public int Served(ServiceNode node)
    {
        lock (_served) return _served[node];
    }

    public void Kill(ServiceNode node)
    {
        // Marked dead before the process ends: PickNode stops choosing it, and a request that
        // fails because of the kill finds the set non-empty in RunAsync's catch.
        lock (_dead) _dead.Add(node);
        node.Kill();
    }

    public string Summary()
    {
        lock (_served)
            return string.Join(", ", Kinds.Select(k => $"{k.Key} {k.Value}")) +
                   $"; served {string.Join(" + ", _served.Values)}; 5xx {ServerErrors}";
    }

    /// <summary>
    /// The clock is read only between requests, so a request under way at the deadline still
    /// finishes and is booked.
    /// </summary>
    public async Task RunAsync(AccountLedger ledger, Random random, Stopwatch clock, TimeSpan duration)
    {
        while (clock.Elapsed < duration)
        {
            var node = PickNode(random);
            // Each bound is cumulative, so a kind's share is the gap to the bound before it: a
            // roll of 55 passes 30 and 50 and stops at 62, which gives page payments 12 in 100.
            var roll = random.Next(100);
            try
            {
                if (roll < 30) await SpendOrAddAsync(ledger, node, random, spend: true);
                else if (roll < 50) await SpendOrAddAsync(ledger, node, random, spend: false);
                else if (roll < 62) await PayOnPageAsync(ledger, node, PickNode(random), random);
                else if (roll < 85) await HeartbeatAsync(ledger, node);
                else if (roll < 90) await LoginAsync(ledger, node);
                else if (roll < 95) await CallAsync(ledger, node, "/shop/list", new JsonObject(), "shop list");
                else await CallAsync(ledger, node, "/shop/buy", new JsonObject { ["id"] = random.Next(1, 7) }, "order");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // Only the killed node may fail to answer; its requests were booked as in doubt.
                lock (_dead) Assert.True(_dead.Count > 0, $"A request failed with both nodes up: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Returns the gem balance the service reports. The new token goes into the shared ledger, so
    /// other clients of the account use it from their next request.
    /// </summary>
    public async Task<long> LoginAsync(AccountLedger ledger, ServiceNode node)
    {
        var data = (await SendAsync(ledger, node, "/login", new JsonObject
        {
            ["appid"] = ProtocolClient.AppId, ["openid"] = 1, ["openkey"] = 1, ["os"] = "pc", ["plat"] = 1, ["uuid"] = 1,
        }, "relogin", onLost: null))["data"]!;
        ledger.Uid = (string)data["uid"]!;
        ledger.Token = (string)data["token"]!;
        return (int)data["gem"]!;
    }

    /// <summary>One heartbeat; true when it reported a recharge.</summary>
    public async Task<bool> HeartbeatAsync(AccountLedger ledger, ServiceNode node)
    {
        // A lost reply may have carried a recharge report, so it is counted as a heartbeat in
        // doubt; a reply without info reported none.
        var reply = await SendAsync(ledger, node, "/sync/payresult", new JsonObject { ["uuid"] = ledger.Uid }, "heartbeat",
            ledger.DoubtHeartbeat);
        if (reply["data"]?["info"] is not { } info) return false;
        ledger.Report();
        CheckBalance((int)info["gem"]!);
        return true;
    }

    private async Task SpendOrAddAsync(AccountLedger ledger, ServiceNode node, Random random, bool spend)
    {
        var gem = random.Next(1, 80);
        // The request carries the positive amount and the ledger the signed one: spending 30 sends
        // 30 and books -30, whether confirmed or in doubt.
        var change = spend ? -gem : gem;
        var reply = await SendAsync(ledger, node, spend ? "/gem/cost" : "/gem/add",
            new JsonObject { ["gem"] = gem, ["uuid"] = ledger.Uid }, spend ? "spend" : "add", () => ledger.Doubt(change));
        // A refused request, such as one whose code is not Success, is booked as neither confirmed
        // nor in doubt.
        if ((int)reply["code"]! != Envelope.Success) return;
        ledger.Confirm(change);
        CheckBalance((int)reply["data"]!["gem"]!);
    }

    /// <summary>The page's token from one node, the page from it and its form sent to another: the nodes share the form secret.</summary>
    private async Task PayOnPageAsync(AccountLedger ledger, ServiceNode shown, ServiceNode sent, Random random)
    {
        // Gives 1 to 3; index 0 of PackGems only pads the array so that a pack's id is its index.
        var pack = random.Next(1, PackGems.Length);
        var issued = await SendAsync(ledger, shown, "/shop/paypage", new JsonObject { ["uuid"] = ledger.Uid }, "payment page", onLost: null);
        // Another client of the account may have logged in again meanwhile, replacing the token this one holds.
        if ((string?)issued["data"]?["formtoken"] is not { } formToken) return;
        // Nothing has been paid yet, so a failure here leaves the ledger untouched.
        var page = await http.GetStringAsync($"{shown.BaseAddress}/pay-wap.html?roleid={ledger.Uid}&formtoken={formToken}");
        var form = new FormUrlEncodedContent([
            new("roleid", ledger.Uid), new("packid", pack.ToString(CultureInfo.InvariantCulture)),
            new("formtoken", TestService.FormTokenOf(page)),
        ]);
        HttpResponseMessage reply;
        try
        {
            reply = await http.PostAsync($"{sent.BaseAddress}/pay-wap.html", form);
        }
        catch
        {
            // The payment may have been committed before the connection broke, so its gems are in
            // doubt.
            ledger.Doubt(PackGems[pack], payment: true);
            throw;
        }

        using (reply)
        {
            // Booked before the assertion, so a 5xx is counted even though the assertion then ends
            // this client's run.
            Book(sent, reply.StatusCode, "page payment");
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            ledger.Confirm(PackGems[pack], payment: true);
        }
    }

    private async Task CallAsync(AccountLedger ledger, ServiceNode node, string path, JsonObject parameters, string kind)
    {
        // Writes into the caller's object, so pass a fresh one for each call.
        parameters["uuid"] = ledger.Uid;
        await SendAsync(ledger, node, path, parameters, kind, onLost: null);
    }

    private async Task<JsonObject> SendAsync(AccountLedger ledger, ServiceNode node, string path, JsonObject parameters,
        string kind, Action? onLost)
    {
        var client = new ProtocolClient(http, WireMode.Plain, ledger.DeviceId);
        // Read at the moment of sending, so a relogin by another client can still replace the
        // token while this request is on its way.
        if (path != "/login") (client.Token, client.Uid) = (ledger.Token, ledger.Uid);
        HttpResponseMessage reply;
        try
        {
            // PostAsync completes only once the whole body is buffered, so a reply cut off halfway
            // also lands in the catch below.
            reply = await http.PostAsync(node.BaseAddress + path,
                new StringContent(client.Body(parameters), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        }
        catch
        {
            // Runs before the rethrow, so the ledger is up to date when RunAsync swallows the
            // exception.
            onLost?.Invoke();
            throw;
        }

        using (reply)
        {
            Book(node, reply.StatusCode, kind);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            return client.Decode(await reply.Content.ReadAsByteArrayAsync());
        }
    }

    private void Book(ServiceNode node, HttpStatusCode status, string kind)
    {
        if ((int)status >= 500) Interlocked.Increment(ref _serverErrors);
        lock (_served)
        {
            _served[node]++;
            Kinds[kind]++;
        }
    }

    private void CheckBalance(int gem)
    {
        // Counted rather than asserted, so the load keeps running and the total is read from
        // NegativeBalances.
        if (gem < 0) Interlocked.Increment(ref _negative);
    }

    private ServiceNode PickNode(Random random)
    {
        lock (_dead)
        {
            // At least one node must be left alive, or the indexing below throws. The choice holds
            // only for this moment: the node can be killed before the request reaches it, which is
            // how changes come to be in doubt.
            var live = nodes.Where(n => !_dead.Contains(n)).ToArray();
            return live[random.Next(live.Length)];
        }
    }
}
