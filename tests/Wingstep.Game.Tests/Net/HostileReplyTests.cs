/*
 * Sends oversized, endless, highly compressed or malformed replies through the real exchange and
 * checks that the heartbeat goes on and the log stays short. A loopback server builds each reply
 * in Reply, and NetWorld steps the client by hand in gzip or AES mode. Each case names the
 * exchange status and the code the heartbeat's handler should get, if any. A second test shows
 * that a long but permitted reply is delivered whole while its log line is cut.
 */
using System.IO.Compression;
using System.Text;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Net;

/// <summary>Replies a broken or hostile service could send, through the real exchange on a loopback server.</summary>
[Collection(SerialCollection.Name)]
public sealed class HostileReplyTests
{
    public enum Hostile
    {
        OversizedBody,
        EndlessChunks,
        GzipBomb,
        HugeMessage,
        LoneSurrogate,
        DuplicateMembers,
    }

    public static TheoryData<Hostile, bool, int, string?> Cases => new()
    {
        // kind, AES, status of the exchange, code the heartbeat's handler gets (none: the beat is re-armed unhandled)
        { Hostile.OversizedBody, true, NetStatus.WMessageLengthLimitExceeded, null },
        { Hostile.OversizedBody, false, NetStatus.WMessageLengthLimitExceeded, null },
        { Hostile.EndlessChunks, false, NetStatus.WMessageLengthLimitExceeded, null },
        { Hostile.GzipBomb, false, NetStatus.WMessageLengthLimitExceeded, null },
        { Hostile.HugeMessage, true, NetStatus.WMessageLengthLimitExceeded, null },
        { Hostile.HugeMessage, false, NetStatus.WMessageLengthLimitExceeded, null },
        { Hostile.LoneSurrogate, true, NetStatus.OK, null },
        { Hostile.LoneSurrogate, false, NetStatus.OK, null },
        { Hostile.DuplicateMembers, false, NetStatus.OK, "1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_ends_with_its_status_and_the_heartbeat_keeps_beating(Hostile kind, bool aes, int status, string? handledCode)
    {
        using var net = new NetWorld(aes);
        using var server = new LoopbackServer(_ => Reply(kind, aes));
        var codes = new List<string?>();
        // The short interval of 0.1 s lets a second beat fall due within a few steps. The handler
        // records only the codes that reach it.
        var heart = new HeartRequest(server.BaseAddress + "/sync/payresult", [], 0, 0.1f, (code, _) => codes.Add(code));
        net.Heart.AddHeart(heart);

        // The first step sends a beat and Settle takes in its reply. Five more steps let the
        // interval pass so the next beat goes out, and the last Settle takes in that one.
        net.Step();
        net.Settle();
        for (var i = 0; i < 5; i++) net.Step();
        net.Settle();

        // Two beats went out: the first reply, whatever it was, re-armed the heartbeat.
        Assert.Equal(2, server.Requests.Count);
        // True again after the second reply as well, so no bad reply leaves the heartbeat waiting
        // for good.
        Assert.True(heart.CanSend);
        // Either both beats reach the handler or neither does. With duplicate members the later
        // code, 1, wins over the earlier 0.
        Assert.Equal(handledCode is null ? [] : [handledCode, handledCode], codes);
        // An unhandled beat must leave one error line with its status each time, two in all. A
        // lone surrogate gets here with an OK status: the exchange itself succeeds and only the
        // content is unusable.
        if (handledCode is null) Assert.Equal(2, net.Texts(LogLevel.Error).Count(l => l.StartsWith($"Heart Error {status}\n", StringComparison.Ordinal)));
        // Bounded lines and no stack traces, whatever came back.
        Assert.All(net.Captured.Texts(LogLevel.Info).Concat(net.Texts(LogLevel.Warning)).Concat(net.Texts(LogLevel.Error)), line =>
        {
            Assert.InRange(line.Length, 0, 6000);
            Assert.DoesNotContain("   at ", line);
        });
    }

    [Fact]
    public void A_long_reply_under_the_limit_reaches_the_log_only_as_a_prefix()
    {
        using var net = new NetWorld();
        // Half a million letters stay under the reply limit but are far too many for one log line.
        var json = "{\"code\": 1, \"data\": {\"msg\": \"" + new string('m', 500_000) + "\"}}";
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply(json, aes: false)));
        var url = server.BaseAddress + "/shop/list";
        string? seen = null;
        net.Manager.RegisterDataCallBack(url, d => seen = HttpManager.TextForm(d?["msg"]), null);

        net.Manager.ShowPost(url, []);
        net.Settle();

        // The callback gets the full text, so the cut applies to the log alone.
        Assert.Equal(500_000, seen?.Length);
        var line = Assert.Single(net.Texts(LogLevel.Info), l => l.Contains("接收http->200", StringComparison.Ordinal));
        // The extra 1000 characters leave room for what the line holds besides the reply's prefix.
        Assert.InRange(line.Length, LogMask.ReplyPrefixLength, LogMask.ReplyPrefixLength + 1000);
        // The closing note gives the full length, so a reader of the log can tell that the text
        // was cut.
        Assert.EndsWith($"({json.Length} characters in all)", line);
    }

    /// <summary>
    /// The large replies strain different stages. Random letters stay long on the wire, while
    /// 3,000,000 equal letters or 200 MiB of zeros shrink to a small gzip body and pass the limit
    /// only once unpacked. The surrogate is escaped in the JSON, so the bytes sent are valid and
    /// the trouble starts when the string is read.
    /// </summary>
    private static ServerReply Reply(Hostile kind, bool aes) => kind switch
    {
        Hostile.OversizedBody => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 1, \"pad\": \"" + RandomText(1_500_000) + "\"}", aes)),
        Hostile.EndlessChunks => new ServerReply.EndlessChunks(),
        Hostile.GzipBomb => LoopbackServer.Ok(GzipOfZeros(200 * 1024 * 1024)),
        Hostile.HugeMessage => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 0, \"msg\": \"" + new string('x', 3_000_000) + "\"}", aes)),
        Hostile.LoneSurrogate => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": \"\\ud800\"}", aes)),
        _ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 0, \"data\": {}, \"code\": 1}", aes)),
    };

    // Random letters compress badly, so the body is long on the wire in both encodings.
    private static string RandomText(int length)
    {
        // A fixed seed gives the same text, and so the same body size, on each run.
        var random = new Random(11);
        return string.Create(length, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)('a' + r.Next(26));
        });
    }

    private static byte[] GzipOfZeros(int length)
    {
        using var buffer = new MemoryStream();
        // The inner using closes the gzip stream before the buffer is read, because its last block
        // and trailer are written only then. Leaving the buffer open keeps that close from ending
        // it too.
        using (var gzip = new GZipStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            // Writes whole blocks of 1 MiB, 200 of them for the length used here, so the full size
            // is never held in memory.
            for (var written = 0; written < length; written += zeros.Length) gzip.Write(zeros);
        }
        return buffer.ToArray();
    }
}
