/*
 * Runs the HTTP exchange class against a loopback server and checks that it ends with one status
 * and one text, whatever the server or network does. An exchange starts in its constructor and
 * works in the background. Most tests go through Run, which polls reqState until Done and only
 * then reads the result fields. Others complete the exchange themselves through DoResponse, to
 * race it against the real reply. The decoding mode is the static NetTool.useAes, so it must be
 * set before the exchange that relies on it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using NetCore;
using NetWork.Http;
using Wingstep.Engine.Platform;
using Wingstep.Game.Tests.Support;
using HttpClient = NetWork.Http.HttpClient;

namespace Wingstep.Game.Tests.Net;

[Collection(SerialCollection.Name)]
public sealed class HttpClientTests : IDisposable
{
    /// <summary>
    /// Line breaks and characters of several bytes are included, so a decoder that trims or uses
    /// the wrong encoding fails the comparison.
    /// </summary>
    private const string Json = "{\n  \"code\": 1,\n  \"msg\": \"金币\"\n}";

    private static readonly HeadlessNetworkReachability Online = new();

    /// <summary>
    /// The test class is built anew for each test, so this scope opens before the test touches
    /// static state and is disposed after it.
    /// </summary>
    private readonly ClassWideStateScope _classWideState = new();

    public void Dispose() => _classWideState.Dispose();

    public enum Fault
    {
        NotFound,
        ServerError,
        NoContent,
        PlainBodyNotGzip,
        AesBodyNotBase64,
        ClosedMidReply,
    }

    [Theory]
    [InlineData(Fault.NotFound, false, NetStatus.SNotFind)]
    [InlineData(Fault.ServerError, false, NetStatus.WProtocolError)]
    [InlineData(Fault.NoContent, false, 204)]
    [InlineData(Fault.PlainBodyNotGzip, false, NetStatus.CSystemException)]
    [InlineData(Fault.AesBodyNotBase64, true, NetStatus.CSystemException)]
    [InlineData(Fault.ClosedMidReply, false, NetStatus.WConnectionClosed)]
    public void Server_faults_end_with_their_status(Fault fault, bool aes, int expected)
    {
        // In gzip mode the body encoded for AES has no gzip header. In AES mode raw JSON fails as
        // Base64, since a brace is not in that alphabet. Both end as a system exception status
        // although the server answered 200.
        NetTool.useAes = aes;
        using var server = new LoopbackServer(_ => fault switch
        {
            Fault.NotFound => new ServerReply.Answer(404, "missing"u8.ToArray()),
            Fault.ServerError => new ServerReply.Answer(500, "broken"u8.ToArray()),
            Fault.NoContent => new ServerReply.Answer(204, [], Reason: "No Content"),
            Fault.PlainBodyNotGzip => LoopbackServer.Ok(TestWire.EncodeReply(Json, aes: true)),
            Fault.AesBodyNotBase64 => LoopbackServer.Ok("{\"code\": 1}"u8.ToArray()),
            _ => new ServerReply.CloseMidReply(),
        });
        var client = Run(server.BaseAddress + "/login", "a=1");
        Assert.Equal(expected, client.mRespCode);
        // Even a reply without a body must leave some text, so a caller has something to show or
        // log.
        Assert.False(string.IsNullOrEmpty(client.mRespData));
        // A failure a peer can cause is one line: type and message, no stack trace.
        Assert.DoesNotContain("\n", client.mRespData);
        // With no body to decode, the reason phrase of the status line takes its place.
        if (fault == Fault.NoContent) Assert.Equal("No Content", client.mRespData);
    }

    [Fact]
    public void An_unknown_host_gives_name_resolution_failure_and_a_refused_port_connect_failure()
    {
        // The top-level name invalid is reserved and does not resolve, so this fails at name
        // lookup before any connection.
        Assert.Equal(NetStatus.WNameResolutionFailure, Run("http://nowhere.wingstep.invalid/login", "a=1").mRespCode);

        // Port 0 asks the system for a free port. Once the listener has stopped, nothing answers
        // there and the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.Equal(NetStatus.WConnectFailure, Run($"http://127.0.0.1:{port}/login", "a=1").mRespCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_is_decoded_in_the_mode_in_force(bool aes)
    {
        NetTool.useAes = aes;
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply(Json, aes)));
        var client = Run(server.BaseAddress + "/login", "appid=1&encryptdata=x");

        Assert.Equal(200, client.mRespCode);
        // Zero characters at the end of the decoded text are tolerated. The rest must match
        // exactly.
        Assert.Equal(Json, client.mRespData.TrimEnd('\0'));
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // The form body must arrive as it was given, with no second round of encoding.
        Assert.Equal("appid=1&encryptdata=x", request.Body);
    }

    [Fact]
    public void A_report_reply_reaches_the_callback_exactly_as_sent()
    {
        // The body holds an escape and a plus sign, which URL decoding would change, and it is
        // neither gzip nor Base64, so any decoding step would show.
        using var server = new LoopbackServer(_ => LoopbackServer.Ok("plain %7b text+"u8.ToArray()));
        // Report is a mode of the client and not an HTTP verb: the server sees a POST with an
        // empty body and the query left in the address.
        var client = Run(server.BaseAddress + "/report?score=3", null, "Report");

        Assert.Equal("plain %7b text+", client.mRespData);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/report?score=3", request.Target);
        Assert.Equal("", request.Body);
    }

    [Fact]
    public void A_host_under_localhost_reaches_loopback_with_its_own_name()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply(Json, aes: true)));
        var client = Run($"http://api.wingstep.localhost:{server.Port}/login", "");

        Assert.Equal(200, client.mRespCode);
        var request = Assert.Single(server.Requests);
        // The connection goes to loopback, but the Host header keeps the full name and port, so a
        // server can still tell services apart by name.
        Assert.Equal($"api.wingstep.localhost:{server.Port}", request.Headers["Host"]);
        Assert.Equal("", request.Body);
    }

    [Fact]
    public void Without_network_the_exchange_is_done_in_its_constructor_and_connects_nowhere()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Ok([]));
        var offline = new HeadlessNetworkReachability { Reachability = NetworkReachability.NotReachable };
        // Built directly rather than through Run, because the next check must find it done without
        // any waiting.
        var client = new HttpClient("POST", server.BaseAddress + "/login", "a=1", 10000, (_, _, _) => { }, offline);

        Assert.Equal(RequestState.Done, client.reqState);
        Assert.Equal((NetStatus.SNetError, "No network connection", 0), (client.mRespCode, client.mRespData, client.mRespTime));
        // Gives a connection made by mistake time to show up at the server before the list is
        // checked.
        Thread.Sleep(50);
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData("HTTPS://pay.example/x", true)]
    [InlineData("https://pay.example/x", true)]
    [InlineData("http://api.example/x", false)]
    public void Https_in_any_letter_case_is_sent_over_http_1_0(string url, bool http10)
    {
        using var request = HttpClient.CreateRequest("POST", url, "");
        // The other case is compared with a fresh request's default version rather than a fixed
        // number, so it only requires that the version was left alone.
        Assert.Equal(http10 ? HttpVersion.Version10 : new HttpRequestMessage().Version, request.Version);
    }

    [Fact]
    public void The_clients_own_time_out_ends_the_exchange_as_the_time_limit_does()
    {
        using var server = new LoopbackServer(_ => new ServerReply.Never());
        // The server does not answer, so only the client's own limit of 200 ms can end this. The
        // lower bound of 150 ms below leaves slack for coarse timers but rules out an instant
        // failure.
        var client = Run(server.BaseAddress + "/login", "a=1", timeLimitMs: 200);

        Assert.Equal((NetStatus.WTimeout, "Time Out"), (client.mRespCode, client.mRespData));
        Assert.InRange(client.mRespTime, 150, 5000);
    }

    [Fact]
    public void A_late_reply_after_the_time_limit_changes_nothing()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply(Json, aes: true), delayMs: 200));
        NetTool.useAes = true;
        var client = new HttpClient("POST", server.BaseAddress + "/login", "a=1", 10000, (_, _, _) => { }, Online);
        // Ends the exchange by hand while the server still holds its reply back for 200 ms.
        client.DoResponse(NetStatus.WTimeout, "Time Out");

        // Waits until the request has arrived, then 400 ms more, twice the server's delay, so the
        // late reply has had time to come in before the fields are read.
        SpinWait.SpinUntil(() => !server.Requests.IsEmpty, 2000);
        Thread.Sleep(400);
        Assert.Equal((RequestState.Done, NetStatus.WTimeout, "Time Out"), (client.reqState, client.mRespCode, client.mRespData));
        // The request and response must be let go as well, and the late reply must not put them
        // back.
        Assert.Null(client.mWebRequest);
        Assert.Null(client.mWebResponse);
    }

    [Fact]
    public void Completions_racing_from_several_threads_publish_exactly_one_result()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 1}", aes: true)));
        NetTool.useAes = true;
        // A race may go well by luck, so it is repeated with a new exchange each time.
        for (var round = 0; round < 200; round++)
        {
            var client = new HttpClient("POST", server.BaseAddress + "/login", "a=1", 10000, (_, _, _) => { }, Online);
            using var start = new Barrier(4);
            // Four threads leave the barrier together with codes 2001 to 2004 and matching texts,
            // while the real reply may arrive among them. A code paired with another racer's text
            // would show a torn result.
            var racers = Enumerable.Range(1, 4).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                client.DoResponse(2000 + i, $"racer {i}");
            })).ToArray();
            foreach (var racer in racers) racer.Start();
            foreach (var racer in racers) racer.Join();

            Assert.Equal(RequestState.Done, client.reqState);
            var code = client.mRespCode;
            // Code and text always come from the same completion: one of the racers, or the real reply.
            Assert.True(code == 200 ? client.mRespData.StartsWith("{\"code\": 1}") : client.mRespData == $"racer {code - 2000}", $"{code}: {client.mRespData}");
        }
    }

    /// <summary>
    /// Polls until the exchange is done, with an empty callback because the result is read from the
    /// fields. The ceiling of 8 s is below the default limit of 10 s, so a stuck exchange fails
    /// here with a clear message instead of passing as a time-out.
    /// </summary>
    private static HttpClient Run(string url, string? body, string method = "POST", int timeLimitMs = 10000)
    {
        var client = new HttpClient(method, url, body, timeLimitMs, (_, _, _) => { }, Online);
        var watch = Stopwatch.StartNew();
        while (client.reqState != RequestState.Done)
        {
            if (watch.ElapsedMilliseconds > 8000) throw new TimeoutException("The exchange did not finish.");
            Thread.Sleep(1);
        }
        return client;
    }
}
