using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace NetWork.Http;

/// <summary>
/// The one connection pool every exchange shares: at most 50 connections per server, no proxy, no redirects,
/// ordinary certificate validation, and names under ".localhost" sent to loopback (RFC 6761).
/// </summary>
internal static class HttpTransport
{
    public const int MaxConnectionsPerServer = 50;

    private static readonly Lazy<HttpMessageInvoker> Shared = new(Create);

    public static HttpMessageInvoker Invoker => Shared.Value;

    private static HttpMessageInvoker Create()
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = MaxConnectionsPerServer,
            UseProxy = false,
            // A reply must not send the request, token included, anywhere but the configured service.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectCallback = ConnectAsync,
        };
        return new HttpMessageInvoker(handler, disposeHandler: true);
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        var host = context.DnsEndPoint.Host;
        EndPoint target = IsLoopbackName(host)
            ? new IPEndPoint(IPAddress.Loopback, context.DnsEndPoint.Port)
            : context.DnsEndPoint;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(target, cancellationToken).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static bool IsLoopbackName(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
        host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase);
}
