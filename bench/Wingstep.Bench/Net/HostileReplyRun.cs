/*
 * Drives a world with the HTTP heartbeat in real time while a loopback server in the same process
 * answers each request with one chosen kind of reply. Run builds the reply body, starts the accept
 * loop in the background and then steps the world frame by frame, sampling memory, frame time and
 * lag. ServeAsync hands each connection to AnswerAsync, which reads the whole request before it
 * writes the reply. A shared cancellation token stops the server side once the measured time is
 * over, and the figures are printed as a single line.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Protocol;

namespace Wingstep.Bench.Net;

/// <summary>
/// The online layer at real-time pace (60 frames a second) with its payment heartbeat every 2 s answered by a
/// hostile loopback server, one kind per run: peak memory, the longest frame, how far the game clock falls
/// behind the wall clock, and how much log the replies make.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- hostile KIND [seconds]</c> with KIND one of
/// normal, oversized, chunked, bomb, hugemsg (bench/hostile-replies.sh runs them all, one process each).
/// </summary>
internal static class HostileReplyRun
{
    private const float FrameSeconds = 1f / 60f;

    public static void Run(string[] args)
    {
        var kind = args.Length > 0 ? args[0] : "normal";
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        // Built before the listener starts and before the first memory reading, so the cost of
        // making a large body stays out of the client's figures. An unknown kind also throws here,
        // before anything is running.
        var body = Body(kind);
        var log = new CountingSink();
        Log.SetSinks(log);

        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        // Not awaited: the server runs beside the frame loop until the token is cancelled.
        _ = ServeAsync(listener, kind, body, stop.Token);
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/sync/payresult";

        var world = new World();
        world.Create("HttpManager").AddComponent<HttpManager>();
        var heart = world.Create("HttpHeart").AddComponent<HttpHeart>();
        heart.AddHeart(new HeartRequest(url, new JsonObject { ["uuid"] = "1" }, 0, 2, null));

        // The server's own bodies are built; from here on the memory is the client's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The working set is that of the whole process, server included, so the useful figure is
        // the growth from this start to the peak. The peak is sampled once after each frame and
        // can miss a shorter spike within one.
        var startSet = Environment.WorkingSet;
        var peakSet = startSet;
        var wall = Stopwatch.StartNew();
        var longestFrameMs = 0.0;
        var worstLagMs = 0.0;
        var frames = 0;
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            var before = wall.Elapsed.TotalMilliseconds;
            world.Step(FrameSeconds, InputSample.None);
            frames++;
            var after = wall.Elapsed.TotalMilliseconds;
            // The first second is start-up (JIT, the first connection).
            if (frames > 60) longestFrameMs = Math.Max(longestFrameMs, after - before);
            peakSet = Math.Max(peakSet, Environment.WorkingSet);
            // The game clock is the frame count times 1/60 s. After 120 frames it stands at 2000
            // ms, so a wall clock of 2050 ms means a lag of 50 ms. Being ahead gives a negative
            // value, which Max drops.
            worstLagMs = Math.Max(worstLagMs, after - frames * FrameSeconds * 1000);
            // The wait is reckoned from the start of the run and not from the previous frame, so
            // after a slow frame the next ones run without sleeping until the game clock has
            // caught up. If frame 120 ends at 1990 ms, about 10 ms are slept; if it ends at 2050
            // ms, none are.
            var wait = frames * FrameSeconds * 1000 - after;
            if (wait > 1) Thread.Sleep((int)wait);
        }
        stop.Cancel();

        const double MiB = 1024.0 * 1024.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: {seconds:0} s, {frames} frames, working set {startSet / MiB:0.0} MB at the start, at most {peakSet / MiB:0.0} MB, " +
            $"longest frame after the first second {longestFrameMs:0.0} ms, game clock behind wall clock by at most {worstLagMs:0} ms, " +
            $"log {log.Lines} lines / {log.Characters / 1024.0:0.0} K characters"));
    }

    /// <summary>
    /// Gives the bytes sent after the headers. The chunked kind has none, because AnswerAsync
    /// produces its data while sending; oversized is 200 MiB of raw zeros that never went through
    /// the codec, while normal and hugemsg are properly encoded replies.
    /// </summary>
    private static byte[] Body(string kind)
    {
        var keys = new WireKeys();
        return kind switch
        {
            "normal" => WireCodec.EncodeReply("{\"code\": 1}", aes: false, keys),
            "oversized" => new byte[200 * 1024 * 1024],
            "chunked" => [],
            "bomb" => GzipOfZeros(200 * 1024 * 1024),
            "hugemsg" => WireCodec.EncodeReply("{\"code\": 0, \"msg\": \"" + new string('x', 3_000_000) + "\"}", aes: false, keys),
            _ => throw new ArgumentException($"Unknown kind \"{kind}\"."),
        };
    }

    private static async Task ServeAsync(TcpListener listener, string kind, byte[] body, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Not awaited, so a reply that takes long does not keep the next connection from being
            // accepted.
            _ = AnswerAsync(socket, kind, body, stop);
        }
    }

    /// <summary>
    /// Serves one request and then closes the connection by disposing the socket. Only the chunked
    /// kind takes its own path; the others send a true Content-Length and the prepared body. A
    /// broken connection or a cancelled token ends the answer quietly, since the server's task is
    /// watched by nobody.
    /// </summary>
    private static async Task AnswerAsync(Socket socket, string kind, byte[] body, CancellationToken stop)
    {
        using var _ = socket;
        await using var stream = new NetworkStream(socket);
        try
        {
            await ReadRequestAsync(stream, stop);
            if (kind == "chunked")
            {
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), stop);
                // The chunk's size line is hexadecimal: 10000 is 65,536, the same count as the
                // 0x10000 characters after it. The two must change together or the chunked framing
                // breaks. No closing zero-length chunk follows, so the reply never ends properly.
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('k', 0x10000) + "\r\n");
                // Bounded: 4 GiB at most, far past the client's limit.
                for (var sent = 0; sent < 64 * 1024; sent++) await stream.WriteAsync(chunk, stop);
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop);
            await stream.WriteAsync(body, stop);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            // The client gave up on the reply, as it should.
        }
    }

    /// <summary>Reads one request: headers, then as much body as they announce.</summary>
    private static async Task ReadRequestAsync(NetworkStream stream, CancellationToken stop)
    {
        // The buffer holds the headers and the body together, so a request has to fit into 64 KiB.
        var buffer = new byte[64 * 1024];
        var length = 0;
        while (true)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), stop);
            if (read == 0) throw new IOException("The request ended early.");
            length += read;
            // Decodes everything received so far again after each read, so a blank line split
            // across two reads is still found.
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var header = text[..end].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            var bodyLength = header is null ? 0 : int.Parse(header["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
            // The 4 is the length of the blank line's "\r\n\r\n". With the headers ending at 150
            // and a Content-Length of 300, the request is complete at 454 bytes. Without that
            // header the body counts as empty.
            if (length >= end + 4 + bodyLength) return;
        }
    }

    /// <summary>
    /// Writes whole blocks of 1 MiB, so a length that is no multiple of it is rounded up; 200 MiB
    /// takes 200 writes. The gzip stream must be disposed before the buffer is read, because
    /// disposing writes the last data and the trailer.
    /// </summary>
    private static byte[] GzipOfZeros(int length)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var written = 0; written < length; written += zeros.Length) gzip.Write(zeros);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Counts the calls and characters and keeps none of the text, so the log itself does not add
    /// to the memory being measured.
    /// </summary>
    private sealed class CountingSink : ILogSink
    {
        public long Lines { get; private set; }

        public long Characters { get; private set; }

        public void Write(LogLevel level, string text)
        {
            Lines++;
            Characters += text.Length;
        }
    }
}
