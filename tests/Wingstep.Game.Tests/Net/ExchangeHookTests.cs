/*
 * Checks that TraceSignals reports each HTTP exchange once, whether it is an ordinary message, a
 * retry or a heartbeat. Three requests go to a loopback server that fails one path, and the
 * reports are gathered in a list and counted by address and status.
 */
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Game.Tests.Support;
using Wingstep.Game.Tracing;

namespace Wingstep.Game.Tests.Net;

[Collection(SerialCollection.Name)]
public sealed class ExchangeHookTests
{
    [Fact]
    public void Every_completed_exchange_is_reported_once_with_its_url_and_status_heartbeats_and_retries_included()
    {
        using var net = new NetWorld();
        using var server = new LoopbackServer(r => r.Target == "/fail"
            ? new ServerReply.Answer(500, [])
            : LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 1, \"data\": {}}", false)));
        var seen = new List<(string Url, int Status, int Ms)>();
        // Attached before anything is sent, so that the first exchange cannot be missed.
        TraceSignals.ExchangeCompleted += (url, status, ms) => seen.Add((url, status, ms));

        net.Manager.ShowPost(server.BaseAddress + "/ok", []);
        net.Manager.ShowPost(server.BaseAddress + "/fail", []);
        net.Heart.AddHeart(new HeartRequest(server.BaseAddress + "/sync/payresult", new JsonObject(), 0, 100, null));
        net.Step();
        // One round is not enough: the failed message has to come back, be sent again and fail a
        // second time.
        for (var i = 0; i < 3; i++) net.Settle();

        // The failed message is sent twice (one retry); each send is one exchange.
        Assert.Equal(2, seen.Count(s => s.Url == server.BaseAddress + "/fail" && s.Status != NetStatus.OK));
        Assert.Single(seen, s => s.Url == server.BaseAddress + "/ok" && s.Status == NetStatus.OK);
        Assert.Single(seen, s => s.Url == server.BaseAddress + "/sync/payresult" && s.Status == NetStatus.OK);
        // Two sends of the failing message, one of the good one and one heartbeat make four, so a
        // double report would show here.
        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.InRange(s.Ms, 0, 10_000));
    }
}
