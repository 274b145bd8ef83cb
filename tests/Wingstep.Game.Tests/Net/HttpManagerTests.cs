/*
 * Checks how HttpManager builds and logs posts, sorts replies to handlers, resends lost messages
 * and serves heartbeats. Each test runs a NetWorld, mostly against a LoopbackServer whose lambda
 * decides the answer, and encodes replies in the same mode, AES or not, that the manager uses. The
 * usual path is to register handlers for a url, call ShowPost, let the exchange settle and then
 * read handlers' results, the captured log lines and the manager's lists. Tests that depend on
 * timeouts move a manual clock instead of waiting.
 */
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Net;

[Collection(SerialCollection.Name)]
public sealed class HttpManagerTests
{
    /// <summary>
    /// Builds a new object on each call, so no two posts share one. The member order matters,
    /// because the body test compares the JSON as text. The appid differs from the 570000 in the
    /// plain pairs, which tells the two apart in a body.
    /// </summary>
    private static JsonObject LoginParams() => new()
    {
        ["appid"] = "540000",
        ["openid"] = 1,
        ["openkey"] = 1,
        ["os"] = "pc",
        ["plat"] = 1,
        ["uuid"] = 1,
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_body_carries_the_identity_pairs_then_the_encoded_indented_json(bool aes)
    {
        using var net = new NetWorld(aes);
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 1}", aes)));
        var url = server.BaseAddress + "/login";

        net.Manager.ShowPost(url, LoginParams());
        // Token and uid change between the posts, and nothing is settled until all three are made.
        // The expected bodies therefore also prove that the identity pairs are fixed when ShowPost
        // is called, and that empty values leave their pairs out. Uid travels under the name uuid.
        net.Manager.Token = "tok-123";
        net.Manager.Uid = "777";
        net.Manager.ShowPost(url, new JsonObject { ["nested"] = new JsonObject { ["金"] = "a b&c" } });
        net.Manager.Token = "";
        net.Manager.Uid = "";
        net.Manager.ShowPost(url, []);
        net.Settle();

        var bodies = server.Requests.Select(r => r.Body).ToArray();
        Assert.Equal(3, bodies.Length);
        // Line breaks and two-space indents are spelled out, so the body may not vary with the
        // platform's newline. The non-ASCII key must stay unescaped in the JSON, and the space and
        // ampersand must survive the form encoding.
        var expected = new[]
        {
            ("appid=570000&os=2&plat=1&deviceid=0&encryptdata=",
                "{\n  \"appid\": \"540000\",\n  \"openid\": 1,\n  \"openkey\": 1,\n  \"os\": \"pc\",\n  \"plat\": 1,\n  \"uuid\": 1\n}"),
            ("appid=570000&os=2&plat=1&deviceid=0&token=tok-123&uuid=777&encryptdata=",
                "{\n  \"nested\": {\n    \"金\": \"a b&c\"\n  }\n}"),
            ("appid=570000&os=2&plat=1&deviceid=0&encryptdata=", "{}"),
        };
        foreach (var (pairs, json) in expected)
        {
            // Exchanges run side by side, so the server may see them in any order.
            var body = Assert.Single(bodies, b => b.StartsWith(pairs) && TestWire.DecodeParam(b[pairs.Length..], aes) == json);
            // IndexOf finds the first occurrence, so this shows that the encoded part starts right
            // after the identity pairs and that no earlier pair has that name.
            Assert.Equal(pairs.Length, body.IndexOf("encryptdata=") + "encryptdata=".Length);
        }
    }

    [Fact]
    public void The_token_a_ticket_and_a_form_token_never_reach_the_log()
    {
        using var net = new NetWorld();
        var reply = "{\"code\": 1, \"data\": {\"uid\": \"777\", \"token\": \"secret-token\", \"gem\": 5, \"ticket\": \"secret-ticket\", \"formtoken\": \"secret-form\"}}";
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply(reply, aes: false)));
        var url = server.BaseAddress + "/login";
        // Storing the token from the first reply makes the second post carry it among its identity
        // pairs, so the log is checked for secrets in replies, in parameters and in the pairs.
        net.Manager.RegisterDataCallBack(url, data => net.Manager.Token = (string)data!["token"]!, null);

        net.Manager.ShowPost(url, LoginParams());
        net.Settle();
        net.Manager.ShowPost(url, new JsonObject { ["ticket"] = "secret-ticket" });
        net.Settle();

        Assert.Equal("secret-token", net.Manager.Token);
        var lines = net.Captured.Lines.Select(l => l.Text).ToArray();
        // The secret values all share the prefix "secret-", so one search covers them. The two
        // checks after it make sure that the lines were logged with the value masked, not left
        // out.
        Assert.DoesNotContain(lines, l => l.Contains("secret-", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"token\": \"***\""));
        Assert.Contains(lines, l => l.StartsWith($"200 1 发送http->{url}?appid=570000&os=2&plat=1&deviceid=0&token=***&sencryptdata="));
    }

    [Fact]
    public void Send_and_reply_are_logged_with_the_log_form()
    {
        using var net = new NetWorld();
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 0, \"msg\": \"no\"}", aes: false)));
        var url = server.BaseAddress + "/shop/list";
        net.Manager.ShowPost(url, new JsonObject { ["a"] = 1 });
        net.Settle();

        var info = net.Texts(LogLevel.Info);
        Assert.Equal($"200 1 发送http->{url}?appid=570000&os=2&plat=1&deviceid=0&sencryptdata={{\n  \"a\": 1\n}}", info[0]);
        // The elapsed times vary, so they are matched by pattern, and the url is escaped because
        // its dots mean something in a regex. A dot does not match a line break in .NET, so the
        // indented parameters are first folded: "{\n  \"a\": 1\n}" becomes "{}" and ".*" can run
        // to the end of that line.
        Assert.Matches(@"^\[\d+-\d+ms\]接收http->200\n" + System.Text.RegularExpressions.Regex.Escape(url) + @"\?appid=570000.*\n\{""code"": 0, ""msg"": ""no""\}$", info[1].Replace("\n  \"a\": 1\n}", "}"));
    }

    /// <summary>
    /// A row with neither expectation is a reply that must be dropped with an error line. "none"
    /// means that the success handler ran with null data. Only the number 1 and the text "1" count
    /// as success here; "01", true and null go to the error handler. Leaving data out is accepted,
    /// but a data member that is null or not an object makes the reply bad.
    /// </summary>
    public static TheoryData<string, string?, string?> Envelopes => new()
    {
        // reply, data handed to the success handler, envelope handed to the error handler
        { "{\"code\": 1, \"data\": {\"gem\": 5}}", "{\"gem\":5}", null },
        { "{\"code\": \"1\", \"data\": {\"gem\": 5}}", "{\"gem\":5}", null },
        { "{\"code\": 1}", "none", null },
        { "{\"code\": 0, \"msg\": \"refused\"}", null, "{\"code\":0,\"msg\":\"refused\"}" },
        { "{\"code\": \"0\"}", null, "{\"code\":\"0\"}" },
        { "{\"code\": \"01\"}", null, "{\"code\":\"01\"}" },
        { "{\"code\": true}", null, "{\"code\":true}" },
        { "{\"code\": null}", null, "{\"code\":null}" },
        { "{\"code\": 1, \"data\": null}", null, null },
        { "{\"code\": 1, \"data\": 5}", null, null },
        { "{\"msg\": \"no code\"}", null, null },
        { "[1, 2]", null, null },
        { "not json", null, null },
        // A member given twice keeps its last value, wherever the repeat stands.
        { "{\"code\": 1, \"code\": 0}", null, "{\"code\":0}" },
        { "{\"code\": 1, \"data\": {\"gem\": 5, \"gem\": 500}}", "{\"gem\":500}", null },
        // A text that is not whole UTF-16 cannot be read: the reply is dropped before any handler meets it.
        { "{\"code\": \"\\ud800\"}", null, null },
        { "{\"code\": 1, \"data\": {\"name\": \"\\udc00x\"}}", null, null },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Reply_envelopes_reach_the_handler_their_code_calls_for(string reply, string? success, string? error)
    {
        foreach (var aes in new[] { true, false })
        {
            using var net = new NetWorld(aes);
            using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply(reply, aes)));
            var url = server.BaseAddress + "/gem/cost";
            var seen = new List<string>();
            net.Manager.RegisterDataCallBack(url, d => seen.Add("ok " + (d?.ToJsonString() ?? "none")), e => seen.Add("error " + e!.ToJsonString()));

            net.Manager.ShowPost(url, []);
            net.Settle();

            // At most one handler may run, and only once. The send list must be empty even for a
            // dropped reply: an unreadable answer still ends the message and is not a reason to
            // resend it.
            var expected = success is not null ? "ok " + success : error is not null ? "error " + error : null;
            Assert.Equal(expected is null ? [] : [expected], seen);
            Assert.Empty(net.Manager.mSendList);
            if (expected is null) Assert.Single(net.Texts(LogLevel.Error), l => l.StartsWith("Bad reply"));
        }
    }

    [Fact]
    public void Handlers_run_once_per_registration_and_removal_takes_out_the_latest()
    {
        using var net = new NetWorld();
        // The server's lambda captures this variable, so a new value changes the later replies. It
        // is changed only after Post has settled the exchange before it.
        var replyCode = 1;
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply($"{{\"code\": {replyCode}}}", aes: false)));
        var url = server.BaseAddress + "/gem/add";
        var counter = new Counter();

        net.Manager.RegisterDataCallBack(url, counter.Success, null);
        net.Manager.RegisterDataCallBack(url, counter.Success, counter.Error);
        Post(net, url);
        Assert.Equal(2, counter.Successes);

        // A freshly built delegate for the same receiver and method removes a registration.
        net.Manager.ReMoveDataCallback(url, new Action<JsonObject?>(counter.Success), null);
        Post(net, url);
        Assert.Equal(3, counter.Successes);

        net.Manager.ReMoveDataCallback(url, counter.Success, null);
        Post(net, url);
        Assert.Equal(3, counter.Successes);
        // The url keeps its entry in RPC after its last success handler is gone, and a success
        // reply to it brings no warning. The removals passed null for the error handler, so that
        // one is still registered and takes the reply with code 0.
        Assert.True(net.Manager.RPC.ContainsKey(url));
        Assert.Empty(net.Texts(LogLevel.Warning));

        replyCode = 0;
        Post(net, url);
        Assert.Equal(1, counter.Errors);
    }

    [Fact]
    public void Replies_for_urls_without_handlers_are_warned_about()
    {
        using var net = new NetWorld();
        var replyCode = 1;
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply($"{{\"code\": {replyCode}}}", aes: false)));
        var onlyError = server.BaseAddress + "/shop/buy";
        var none = server.BaseAddress + "/account/create";
        // A null success handler makes no entry in RPC, so a success reply to this url is warned
        // about although its error handler is registered.
        net.Manager.RegisterDataCallBack(onlyError, null, _ => { });

        Post(net, onlyError);
        replyCode = 0;
        Post(net, none);

        Assert.Equal(["未注册消息正确处理:" + onlyError, "未注册消息错误处理:" + none], net.Texts(LogLevel.Warning));
        Assert.False(net.Manager.RPC.ContainsKey(onlyError));
    }

    [Fact]
    public void A_show_post_never_answered_is_given_up_after_10000_then_15000_ms_and_stays_pending()
    {
        var clock = new ManualClock();
        using var net = new NetWorld(clock: clock);
        using var server = new LoopbackServer(_ => new ServerReply.Never());
        var url = server.BaseAddress + "/shop/list";

        net.Manager.ShowPost(url, []);
        // The limit is inclusive: at 9999 ms the exchange is still open, and at 10000 ms it is
        // given up and replaced by a resend with a limit of 15000 ms.
        clock.Advance(9999);
        net.Step();
        Assert.Single(net.Manager.listClient);
        clock.Advance(1);
        net.Step();

        Assert.Equal(["消息接收失败,重新发送(True)：" + url], net.Texts(LogLevel.Warning));
        var resend = Assert.Single(net.Manager.listClient);
        Assert.Equal(15000, resend.mtotaltime);
        clock.Advance(14999);
        net.Step();
        Assert.Single(net.Manager.listClient);
        clock.Advance(1);
        net.Step();

        Assert.Equal(["消息接收失败,重新发送(True)：" + url, "Net Error:1114：" + url], net.Texts(LogLevel.Warning));
        Assert.Contains(net.Texts(LogLevel.Info), l => l.StartsWith("[15000-") && l.Contains("接收http->1114\n") && l.EndsWith("\nTime Out"));
        // The message stays listed but may not be sent again, and no exchange is left for it. With
        // it still pending, another post does not bring the mask down either.
        var msg = Assert.Single(net.Manager.mSendList);
        Assert.Equal((false, 0), (msg.CanSend, msg.ReTrycnt));
        Assert.Empty(net.Manager.listClient);

        net.Manager.ShowPost(url, []);
        Assert.All(net.NetMask, Assert.True);
    }

    [Theory]
    [InlineData("503")]
    [InlineData("closed mid-reply")]
    public void A_service_unavailable_answer_is_sent_again_as_a_lost_connection_is(string fault)
    {
        using var net = new NetWorld();
        var answered = 0;
        // Only the first request meets the fault; the resend gets a good answer. Interlocked keeps
        // the count right if the server answers on another thread.
        using var server = new LoopbackServer(_ => Interlocked.Increment(ref answered) > 1
            ? LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 1}", aes: false))
            : fault == "503"
                ? new ServerReply.Answer(503, "The service cannot reach its storage; try again shortly."u8.ToArray(), Reason: "Service Unavailable")
                : new ServerReply.CloseMidReply());
        var url = server.BaseAddress + "/gem/cost";
        var successes = 0;
        net.Manager.RegisterDataCallBack(url, _ => successes++, null);

        net.Manager.ShowPost(url, []);
        // The first call covers the failed exchange and the second its resend.
        net.Settle();
        net.Settle();

        Assert.Equal(["消息接收失败,重新发送(True)：" + url], net.Texts(LogLevel.Warning));
        Assert.Equal((2, 1), (answered, successes));
        Assert.Empty(net.Manager.mSendList);
    }

    [Fact]
    public void A_heartbeat_failing_without_network_reaches_the_scheduler_with_no_code()
    {
        using var net = new NetWorld();
        net.LoseNetwork();
        var replies = new List<string?>();
        var heart = new HeartRequest(NetMap.Heart_GetInfo, new JsonObject { ["uuid"] = "7" }, 0, 2, (code, _) => replies.Add(code));
        net.Heart.AddHeart(heart);

        // The exchange ends at once; the pass of the same frame hands it over.
        net.Step();

        var error = Assert.Single(net.Texts(LogLevel.Error));
        Assert.Equal($"Heart Error 1002\nURL:{NetMap.Heart_GetInfo}\n发送数据:appid=570000&os=2&plat=1&deviceid=0&sencryptdata={{\n  \"uuid\": \"7\"\n}}\n接收数据:No network connection", error);
        // The heartbeat may go out again, but its id has not moved and its handler was not called,
        // because there was no reply to read a code from.
        Assert.True(heart.CanSend);
        Assert.Equal(0, heart.HeartId);
        Assert.Empty(replies);
        Assert.Equal([false], net.NetMask);
        Assert.Empty(net.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData("{\"code\": 1, \"pay\": 0}", 1, "1")]
    [InlineData("{\"code\": 0, \"msg\": \"relogin\"}", 1, "0")]
    [InlineData("garbage", 0, null)]
    [InlineData("{\"code\": 0, \"code\": 1}", 1, "1")]
    [InlineData("{\"code\": \"\\ud800\"}", 0, null)]
    public void Heartbeat_replies_with_status_200_reach_the_handler_and_unreadable_ones_rearm(string reply, int handled, string? code)
    {
        using var net = new NetWorld();
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply(reply, aes: false)));
        var replies = new List<string?>();
        var heart = new HeartRequest(server.BaseAddress + "/sync/payresult", [], 0, 2, (c, _) => replies.Add(c));
        net.Heart.AddHeart(heart);

        net.Step();
        net.Settle();

        // The id moves from 0 to 1 only when the reply could be read, whatever its code. CanSend
        // comes back in both cases, so a bad reply does not stop the heartbeat.
        Assert.Equal(handled, heart.HeartId);
        Assert.Equal(handled == 1 ? [code] : [], replies);
        Assert.True(heart.CanSend);
        Assert.Empty(net.Manager.mSendList);
        // Code 0 reaches the handler and is logged as an error as well; only code 1 leaves no
        // error line.
        Assert.Equal(code == "1" ? 0 : 1, net.Texts(LogLevel.Error).Count(l => l.StartsWith("Heart Error 200\n")));
    }

    [Fact]
    public void Two_exchanges_finishing_in_one_frame_are_handled_oldest_first()
    {
        using var net = new NetWorld();
        // The first reply is held back 100 ms, so it arrives after the others. Handling by arrival
        // would put /first last.
        using var server = new LoopbackServer(r => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 1}", aes: false), delayMs: r.Target == "/first" ? 100 : 0));
        var order = new List<string>();
        foreach (var path in new[] { "/first", "/second", "/third" })
        {
            net.Manager.RegisterDataCallBack(server.BaseAddress + path, _ => order.Add(path), null);
            net.Manager.ShowPost(server.BaseAddress + path, []);
        }
        net.WaitForExchanges();
        net.Step();

        Assert.Equal(["/first", "/second", "/third"], order);
        // Three sends and three handled replies give six values: the mask stays up while any
        // message is pending and drops with the last one.
        Assert.Equal([true, true, true, true, true, false], net.NetMask);
    }

    [Fact]
    public void A_report_carries_its_members_in_the_url_in_plain_text_form()
    {
        using var net = new NetWorld();
        using var server = new LoopbackServer(_ => LoopbackServer.Ok("done"u8.ToArray()));
        var url = server.BaseAddress + "/report";
        net.Manager.DoPost(true, url, 0, 10000, 1, new JsonObject { ["name"] = "Ann", ["score"] = 12, ["best"] = true });
        net.Settle();

        var request = Assert.Single(server.Requests);
        // Values are written in .NET's text form, so the boolean arrives as "True" and not as
        // JSON's lowercase true.
        Assert.Equal("/report?name=Ann&score=12&best=True", request.Target);
        Assert.Equal("", request.Body);
        // A report's reply is plain text, not an envelope: nothing in it is acted on.
        Assert.Single(net.Texts(LogLevel.Error), l => l.StartsWith("Bad reply is not JSON"));
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        using var net = new NetWorld();
        var copy = net.World.Create("copy").AddComponent<HttpManager>();
        // The copy is gone after one frame, while the first manager stays the instance and
        // outlives scene loads.
        net.Step();

        Assert.Same(net.Manager, HttpManager.Instance);
        Assert.False(copy.Exists);
        Assert.True(net.Manager.GameObject.SurvivesLoads);
    }

    /// <summary>
    /// Settles before it returns, so callers can check counts and change the reply or the
    /// registrations between posts.
    /// </summary>
    private static void Post(NetWorld net, string url)
    {
        net.Manager.ShowPost(url, []);
        net.Settle();
    }

    /// <summary>
    /// Named methods matter here: delegates made separately from the same receiver and method
    /// compare equal, which removal relies on, while two lambdas written apart would not.
    /// </summary>
    private sealed class Counter
    {
        public int Successes { get; private set; }

        public int Errors { get; private set; }

        public void Success(JsonObject? data) => Successes++;

        public void Error(JsonObject? reply) => Errors++;
    }
}
