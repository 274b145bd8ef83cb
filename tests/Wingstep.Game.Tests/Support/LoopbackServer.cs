/*
 * Serves HTTP to tests over real loopback sockets and lets each test choose how a request is
 * answered or spoiled. AcceptLoop takes connections and starts Serve for each without waiting for
 * it; Serve reads one request, queues it in Requests, asks the reply function what to do and then
 * closes the connection. All waiting on the server's side, apart from reading the request, ends
 * when Dispose cancels the shared token.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wingstep.Game.Tests.Support;

/// <summary>What the server does with one request.</summary>
public abstract record ServerReply
{
    /// <summary>A normal answer, after an optional delay.</summary>
    public sealed record Answer(int Status, byte[] Body, int DelayMs = 0, string Reason = "") : ServerReply;

    /// <summary>Headers promising more body than is sent, then the connection is closed.</summary>
    public sealed record CloseMidReply : ServerReply;

    /// <summary>Holds the connection open and never answers.</summary>
    public sealed record Never : ServerReply;

    /// <summary>Status 200 with a chunked body that goes on until the client leaves (or 256 MiB, so the server stops by itself).</summary>
    public sealed record EndlessChunks : ServerReply;
}

/// <summary>
/// Header names are looked up without regard to case. Body is empty when the request had no
/// Content-Length.
/// </summary>
public sealed record ReceivedRequest(string Method, string Target, string Version, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A small HTTP/1.x server on loopback with fault modes, so exchanges meet real sockets: delays, any status,
/// bodies of any bytes, replies cut short, bodies without end and requests never answered.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of several tests don't collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Called from the serving tasks, possibly for several requests at once, so a function that
    /// keeps state must allow for that.
    /// </summary>
    private readonly Func<ReceivedRequest, ServerReply> _reply;

    public LoopbackServer(Func<ReceivedRequest, ServerReply> reply)
    {
        _reply = reply;
        // Listening starts before the accept loop, which would otherwise fail at once; it also
        // gives Port its real value before the constructor returns.
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// Filled before the reply is chosen, so a test can see a request that is never answered.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public static ServerReply Ok(byte[] body, int delayMs = 0) => new ServerReply.Answer(200, body, delayMs);

    public void Dispose()
    {
        // Cancelling comes first, so the accept that then breaks off finds the token set and ends
        // the loop quietly.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            // Not awaited, so a connection held open by Never doesn't keep others from being
            // served.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, including errors and cancellation.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            Requests.Enqueue(request);
            switch (_reply(request))
            {
                case ServerReply.Answer answer:
                    if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, _stop.Token);
                    // Without a given reason the name of the status code is used: 404 becomes
                    // NotFound, and a code unknown to the enum its own number.
                    var reason = answer.Reason.Length > 0 ? answer.Reason : ((HttpStatusCode)answer.Status).ToString();
                    var head = $"HTTP/1.1 {answer.Status} {reason}\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(answer.Body, _stop.Token);
                    break;
                case ServerReply.CloseMidReply:
                    // Promises 1000 bytes and sends 13; the client then meets the end of the
                    // stream in the middle of the body.
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nonly a little"u8.ToArray(), _stop.Token);
                    break;
                case ServerReply.Never:
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                case ServerReply.EndlessChunks:
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), _stop.Token);
                    // The size line is hexadecimal: 4000 means 16384 bytes, matching the 0x4000
                    // characters that follow.
                    var chunk = Encoding.ASCII.GetBytes("4000\r\n" + new string('k', 0x4000) + "\r\n");
                    // 16384 chunks of 16 KiB make 256 MiB. The zero-length chunk that would end
                    // the body is never sent.
                    for (var sent = 0; sent < 16 * 1024; sent++) await stream.WriteAsync(chunk, _stop.Token);
                    break;
            }
            await stream.FlushAsync(_stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // The client went away or the server stopped: nothing to answer.
        }
    }

    private static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte so as to stop exactly after the blank line; a larger read could
        // swallow the start of the body, which is read separately below.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("Request ended in its headers.");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(start[0], start[1], start[2], headers, Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// True once the last four bytes are CR LF CR LF; with fewer than four there is nothing to
    /// compare yet.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
