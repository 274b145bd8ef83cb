/*
 * Steps a simulated world frame by frame to pin down how the heartbeat scheduler sends and rearms.
 * A test hands a HeartRequest to net.Heart, advances with Step or Settle, then reads the log, the
 * manager's lists or the request itself. CanSend ties it together: it is false while a request is
 * out and true again once a reply or failure has been handed back. HeartId rises only when a
 * status 200 reply is handled.
 */
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Net;

[Collection(SerialCollection.Name)]
public sealed class HttpHeartTests
{
    /// <summary>
    /// The URL alone decides what counts as a duplicate: the second request differs in its body and
    /// both timing values, yet the first object stays and a warning is logged.
    /// </summary>
    [Fact]
    public void Registering_a_url_twice_keeps_the_first_registration()
    {
        using var net = new NetWorld();
        var first = new HeartRequest("http://a/sync", new JsonObject { ["uuid"] = "1" }, 0, 2, null);
        net.Heart.AddHeart(first);
        net.Heart.AddHeart(new HeartRequest("http://a/sync", new JsonObject { ["uuid"] = "2" }, 5, 9, null));

        Assert.Same(first, Assert.Single(net.Heart.mHeartList));
        Assert.Equal(["心跳添加成功:http://a/sync"], net.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Heartbeats_send_on_the_first_step_then_once_per_interval_each_on_its_own_clock()
    {
        // Without network every exchange ends at once and is handed back in the same frame: replies take no time.
        using var net = new NetWorld();
        net.LoseNetwork();
        net.Heart.AddHeart(new HeartRequest("http://a/two", [], 0, 2, null));
        net.Heart.AddHeart(new HeartRequest("http://a/three", [], 1, 3, null));

        // Each failed send logs one error whose second line is "URL:" plus the address, so new
        // error lines show which heartbeat sent in this frame.
        var sends = new Dictionary<string, List<int>> { ["http://a/two"] = [], ["http://a/three"] = [] };
        var logged = 0;
        for (var frame = 1; frame <= 400; frame++)
        {
            net.Step();
            var errors = net.Texts(LogLevel.Error);
            for (; logged < errors.Count; logged++) sends[errors[logged].Split('\n')[1]["URL:".Length..]].Add(frame);
        }

        // The spacing implies 50 steps to a second: a first delay of 1 falls at step 50, and
        // intervals of 2 and 3 take 100 and 150 steps. The ranges allow one step more.
        Assert.Equal(1, sends["http://a/two"][0]);
        Assert.InRange(sends["http://a/three"][0], 50, 51);
        AssertSpacing(sends["http://a/two"], 100);
        AssertSpacing(sends["http://a/three"], 150);
    }

    [Fact]
    public void A_heartbeat_never_has_two_requests_in_flight()
    {
        using var net = new NetWorld();
        using var server = new LoopbackServer(_ => new ServerReply.Never());
        var heart = new HeartRequest(server.BaseAddress + "/sync/payresult", [], 0, 2, null);
        net.Heart.AddHeart(heart);

        for (var frame = 0; frame < 600; frame++) net.Step();

        Assert.Single(net.Manager.mSendList);
        Assert.Single(net.Manager.listClient);
        Assert.False(heart.CanSend);
    }

    [Fact]
    public void Only_replies_with_status_200_are_counted_and_handed_to_the_handler()
    {
        using var net = new NetWorld();
        var status = 500;
        using var server = new LoopbackServer(_ => new ServerReply.Answer(status, TestWire.EncodeReply("{\"code\": 1}", aes: false)));
        var codes = new List<string?>();
        // An interval of 0.02 is a single step, so the next Step after a reply is enough to send
        // again.
        var heart = new HeartRequest(server.BaseAddress + "/sync/payresult", [], 0, 0.02f, (code, _) => codes.Add(code));
        net.Heart.AddHeart(heart);

        net.Step();
        net.Settle();
        Assert.Equal((0, true), (heart.HeartId, heart.CanSend));
        Assert.Empty(codes);

        status = 200;
        net.Step();
        net.Settle();
        Assert.Equal(1, heart.HeartId);
        Assert.Equal(["1"], codes);
    }

    [Fact]
    public void A_handler_that_throws_does_not_stop_its_heartbeat()
    {
        using var net = new NetWorld();
        var heart = new HeartRequest("http://a/sync", [], 0, 2, (_, _) => throw new InvalidOperationException("listener failed"));
        net.Heart.AddHeart(heart);
        // Cleared by hand to stand for a request in flight; otherwise the later check that CanSend
        // is true would prove nothing.
        heart.CanSend = false;

        Assert.Throws<InvalidOperationException>(() => net.Heart.OnReceiveHeartCallBack(NetStatus.OK, "http://a/sync", "1", []));

        Assert.True(heart.CanSend);
        Assert.Equal(1, heart.HeartId);
    }

    [Fact]
    public void A_second_scheduler_removes_itself()
    {
        using var net = new NetWorld();
        var copy = net.World.Create("copy").AddComponent<HttpHeart>();
        net.Step();

        Assert.Same(net.Heart, HttpHeart.Instance);
        Assert.False(copy.Exists);
    }

    /// <summary>
    /// At least two sends are required first, since with fewer the loop would compare nothing and
    /// pass.
    /// </summary>
    private static void AssertSpacing(List<int> frames, int steps)
    {
        Assert.True(frames.Count >= 2);
        for (var i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], steps, steps + 1);
    }
}
