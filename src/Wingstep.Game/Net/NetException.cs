using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Wingstep.Protocol;

namespace NetCore;

/// <summary>Turns failures of the HTTP client and of input/output into <see cref="NetStatus"/> codes.</summary>
public static class NetException
{
    public const int HR_ERROR_DISK_FULL = -2147024784;
    public const int HR_ERROR_HANDLE_DISK_FULL = -2147024857;

    /// <summary>
    /// The status of a failure of the HTTP client: 1004 for an error status 404, otherwise 1100 + its kind.
    /// How System.Net.Http failures map onto the kinds (the only place this is decided):
    /// <code>
    /// failure                                                  kind                       status
    /// HttpRequestException with StatusCode 404                 7 protocol error (404)     1004
    /// HttpRequestException with another StatusCode (≥ 400)     7 protocol error           1107
    /// HttpRequestError.NameResolutionError                     1 name resolution          1101
    /// HttpRequestError.ConnectionError                         2 connect failure          1102
    /// IOException below HttpRequestError.Unknown (reset)       3 receive failure          1103
    /// HttpRequestError.ResponseEnded (closed mid-reply)        8 connection closed        1108
    /// HttpRequestError.SecureConnectionError                   10 secure channel failure  1110
    /// HttpRequestError.InvalidResponse / HttpProtocolError     11 server protocol violation 1111
    /// HttpRequestError.ConfigurationLimitExceeded              17 message length limit    1117
    /// ReplyTooLargeException (body past the reply limit)       17 message length limit    1117
    /// HttpRequestError.ProxyTunnelError                        20 prohibited by proxy     1120
    /// OperationCanceledException (the exchange's time-out)     14 time-out                1114
    /// SocketException HostNotFound / TryAgain / NoData         1 name resolution          1101
    /// SocketException TimedOut                                 14 time-out                1114
    /// other SocketException                                    2 connect failure          1102
    /// other IOException (reading the reply body)               3 receive failure          1103
    /// anything else the client reports                         16 unknown error           1116
    /// </code>
    /// </summary>
    public static int CheckWebException(Exception? webEx)
    {
        if (webEx is null) return NetStatus.SWebException;
        if (webEx is HttpRequestException { StatusCode: { } status })
        {
            return status == HttpStatusCode.NotFound ? NetStatus.SNotFind : NetStatus.WProtocolError;
        }
        return NetStatus.WSuccess + Kind(webEx);
    }

    /// <summary>The status of an input/output failure: 1206 for a full disk, otherwise 1205.</summary>
    public static int CheckIOException(Exception? ioEx) =>
        ioEx?.HResult is HR_ERROR_DISK_FULL or HR_ERROR_HANDLE_DISK_FULL ? NetStatus.CDiskFull : NetStatus.CIOException;

    /// <summary>True for the failures <see cref="CheckWebException"/> classifies; others are the caller's own.</summary>
    public static bool IsWebException(Exception e) =>
        e is HttpRequestException or IOException or SocketException or OperationCanceledException;

    private static int Kind(Exception e)
    {
        var error = e switch
        {
            HttpRequestException r => r.HttpRequestError,
            HttpIOException io => io.HttpRequestError,
            _ => (HttpRequestError?)null,
        };
        switch (error)
        {
            case HttpRequestError.NameResolutionError: return 1;
            case HttpRequestError.ConnectionError: return 2;
            case HttpRequestError.ResponseEnded: return 8;
            case HttpRequestError.SecureConnectionError: return 10;
            case HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError: return 11;
            case HttpRequestError.ConfigurationLimitExceeded: return 17;
            case HttpRequestError.ProxyTunnelError: return 20;
        }
        var root = e is HttpRequestException or HttpIOException && e.InnerException is { } inner ? inner : e;
        return root switch
        {
            SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData } => 1,
            SocketException { SocketErrorCode: SocketError.TimedOut } => 14,
            SocketException => 2,
            OperationCanceledException => 14,
            ReplyTooLargeException => 17,
            IOException => 3,
            _ => 16,
        };
    }
}
