using System.Buffers;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using NetCore;
using Wingstep.Engine.Platform;
using Wingstep.Protocol;

namespace NetWork.Http;

/// <summary>
/// One HTTP exchange with the game service, started by its constructor. The body write and the reply read run
/// on the HTTP client's worker threads; the result (status, text, elapsed time) is published once by
/// <see cref="DoResponse"/>, whoever calls it first: the reply, a failure, or the request manager's time limit.
/// Reply bodies are only decoded into text; nothing in them is acted on here. A body longer than the
/// deployment's limit, as sent or once inflated, ends the exchange with 1117 before more of it is held.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "The exchange cancels its source when it completes, which frees the timer; disposing it then could fault a worker step still holding its token.")]
public sealed class HttpClient
{
    private static readonly MediaTypeHeaderValue FormContentType = new("application/x-www-form-urlencoded");

    private readonly object _gate = new();
    private readonly CancellationTokenSource _cancel;
    // The keys and the reply limit in force when the exchange started, whatever replaces them meanwhile.
    private readonly DeploymentSettings _settings = DeploymentSettings.Current;
    private int _state;
    private int _respCode;
    private string _respData = "";
    private int _respTime;

    /// <summary>Starts the exchange at once, or ends it with 1002 when <paramref name="reachability"/> reports no network path.</summary>
    public HttpClient(string tmethod, string turl, string? sparam, int temtime, Action<int, string, int> tcallback, INetworkReachability reachability)
    {
        ArgumentNullException.ThrowIfNull(reachability);
        isreport = tmethod == "Report";
        mmethod = isreport ? "POST" : tmethod;
        murl = turl;
        postParam = sparam;
        mRespCallback = tcallback;
        mtotaltime = temtime;
        _cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(Math.Max(1, temtime)), CallWatch.Clock);
        if (reachability.IsReachable) Send();
        else DoResponse(NetStatus.SNetError, "No network connection");
    }

    public string murl { get; }

    public string mmethod { get; }

    public string? postParam { get; }

    public bool isreport { get; }

    public HttpRequestMessage? mWebRequest { get; private set; }

    public HttpResponseMessage? mWebResponse { get; private set; }

    /// <summary>Read with acquire semantics: once it shows Done, the result fields are those of the winning completion.</summary>
    public RequestState reqState => (RequestState)Volatile.Read(ref _state);

    public CallWatch curCall { get; } = new();

    public int mtotaltime { get; }

    public Action<int, string, int> mRespCallback { get; }

    public int mRespCode => _respCode;

    public string mRespData => _respData;

    public int mRespTime => _respTime;

    /// <summary>Ends the exchange with a status and a text; only the first call has an effect.</summary>
    public void DoResponse(int tcode, string trespdata)
    {
        HttpRequestMessage? request;
        HttpResponseMessage? response;
        lock (_gate)
        {
            if (_state == (int)RequestState.Done) return;
            _respData = trespdata;
            _respCode = tcode;
            _respTime = (int)curCall.ElapsedMilliseconds;
            curCall.Stop();
            Volatile.Write(ref _state, (int)RequestState.Done);
            request = mWebRequest;
            response = mWebResponse;
            mWebRequest = null;
            mWebResponse = null;
        }
        // A step still running on a worker fails on the cancellation later and finds Done.
        // Cancelling also releases the time-out timer.
        _cancel.Cancel();
        response?.Dispose();
        request?.Dispose();
    }

    private void Send()
    {
        try
        {
            _state = (int)RequestState.Waiting;
            curCall.Start();
            var request = CreateRequest(mmethod, murl, postParam);
            mWebRequest = request;
            var token = _cancel.Token;
            // Nothing of the exchange runs on the caller's thread past this point.
            _ = Task.Run(() => ExchangeAsync(request, token), CancellationToken.None);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>The platform request: a POST carries the form body, over HTTP/1.0 when the scheme is https in any letter case.</summary>
    internal static HttpRequestMessage CreateRequest(string method, string url, string? body)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (method != "POST") return request;
        if (url.StartsWith("https", StringComparison.OrdinalIgnoreCase))
        {
            request.Version = HttpVersion.Version10;
            request.VersionPolicy = HttpVersionPolicy.RequestVersionExact;
        }
        request.Content = new ByteArrayContent(string.IsNullOrEmpty(body) ? [] : Encoding.UTF8.GetBytes(body));
        request.Content.Headers.ContentType = FormContentType;
        return request;
    }

    private async Task ExchangeAsync(HttpRequestMessage request, CancellationToken token)
    {
        try
        {
            var response = await HttpTransport.Invoker.SendAsync(request, token).ConfigureAwait(false);
            lock (_gate)
            {
                if (_state == (int)RequestState.Done)
                {
                    response.Dispose();
                    return;
                }
                mWebResponse = response;
            }
            // Error statuses are failures of the client, classified like the others.
            if ((int)response.StatusCode >= 400) response.EnsureSuccessStatusCode();
            if (response.StatusCode != HttpStatusCode.OK)
            {
                DoResponse((int)response.StatusCode, response.ReasonPhrase ?? "");
                return;
            }
            lock (_gate)
            {
                if (_state == (int)RequestState.Done) return;
                _state = (int)RequestState.Reading;
            }
            var body = await ReadBodyAsync(response.Content, _settings.MaxReplyBytes, token).ConfigureAwait(false);
            var text = isreport ? Encoding.UTF8.GetString(body) : DecodeReply(body);
            DoResponse(NetStatus.OK, text);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>The whole body, refused as soon as it is known to be longer than <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]> ReadBodyAsync(HttpContent content, int limit, CancellationToken token)
    {
        var announced = content.Headers.ContentLength;
        if (announced > limit) throw ReplyTooLargeException.Over(limit);
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            await using (stream.ConfigureAwait(false))
            {
                using var body = new MemoryStream((int)(announced ?? 0));
                int read;
                while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                {
                    if (body.Length + read > limit) throw ReplyTooLargeException.Over(limit);
                    body.Write(chunk, 0, read);
                }
                return body.ToArray();
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private string DecodeReply(byte[] body)
    {
        if (!NetTool.useAes) return WireCodec.DecodeReply(body, aes: false, _settings.Keys, _settings.MaxReplyBytes);
        // Through the game's own AES name, which logs the reply's size.
        return NetTool.unescapeurl(NetTool.DecodeAES(Encoding.UTF8.GetString(body), _settings.Keys.AesKey, _settings.Keys.AesIV));
    }

    private void Fail(Exception e)
    {
        // The client's own time-out is the time limit too: the same result whichever of the two comes first.
        if (e is OperationCanceledException && _cancel.IsCancellationRequested)
        {
            DoResponse(NetStatus.WTimeout, "Time Out");
            return;
        }
        var code = NetException.IsWebException(e) ? NetException.CheckWebException(e) : NetStatus.CSystemException;
        DoResponse(code, IsExpected(e) ? Describe(e) : e.ToString());
    }

    /// <summary>Failures a peer or the network can cause; their stack traces would only fill the log.</summary>
    private static bool IsExpected(Exception e) =>
        NetException.IsWebException(e) || e is InvalidDataException or FormatException or CryptographicException;

    /// <summary>Type and message of a failure and of each inner one, on one line.</summary>
    private static string Describe(Exception e)
    {
        var text = new StringBuilder();
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (text.Length > 0) text.Append(" ---> ");
            text.Append(current.GetType().FullName).Append(": ").Append(current.Message);
        }
        return text.ToString();
    }
}
