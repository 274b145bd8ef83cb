using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using HttpClient = NetWork.Http.HttpClient;
using RequestState = NetWork.Http.RequestState;
using Wingstep.Game.Shared;
using Wingstep.Game.Tracing;

namespace NetCore;

/// <summary>
/// The client side of the game-service protocol: the account identity sent with every request, the request
/// body, the pending list with retries, one exchange per send checked once per frame, and the hand-over of
/// each reply to the handlers registered for its URL or to the heartbeat scheduler. Exists once and survives
/// scene loads; everything here runs on the main loop.
/// </summary>
public sealed class HttpManager : Component
{
    public const int HeartTag = -1;
    public const int ShowTag = 3;
    private const int RetryTimeOut = 15000;

    // The request format: members in insertion order, two-space indents, "\n" line ends, a space after each
    // colon. Non-ASCII text stays readable; the text is form-escaped afterwards anyway.
    internal static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // A member given twice would otherwise parse and then throw on first access, inside a handler or the pass.
    private static readonly JsonDocumentOptions ReplyParsing = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Chooses the parameter encoding of the whole system; copied into <see cref="NetTool.useAes"/> at creation, so
    /// the scene sets it (from the deployment settings) before the component is added.
    /// </summary>
    public bool UseAes;

    public string Appid = "570000";

    /// <summary>Exchanges in flight, newest first.</summary>
    public readonly List<HttpClient> listClient = [];

    /// <summary>Success handlers by URL; an entry can be left with no handler after removals.</summary>
    public readonly Dictionary<string, Action<JsonObject?>?> RPC = [];

    /// <summary>Error handlers by URL; they receive the whole reply envelope.</summary>
    public readonly Dictionary<string, Action<JsonObject?>?> RPC_error = [];

    /// <summary>The pending list.</summary>
    public readonly List<SendMsg> mSendList = [];

    private string mOpenid = "1";
    private string mOpenkey = "1";
    private readonly string mPlat = "1";
    private string? mToken;
    private string? mUid;
    private string? mNickname;
    private string mDeviceid = "0";

    private static HttpManager? _instance;

    public static HttpManager? Instance => _instance;

    public string Openid { get => mOpenid; set => mOpenid = value; }

    public string OpenKey { get => mOpenkey; set => mOpenkey = value; }

    public string? Token { get => mToken; set => mToken = value; }

    public string? Uid { get => mUid; set => mUid = value; }

    public string? Nickname { get => mNickname; set => mNickname = value; }

    public string Deviceid { get => mDeviceid; set => mDeviceid = value; }

    public string mOs => "2";

    /// <summary>Every service request: a tagged message with a 10000 ms limit and two sends.</summary>
    public void ShowPost(string URL, JsonObject param) => DoPost(false, URL, ShowTag, 10000, 2, param);

    public void DoPost(bool isReport, string url, int sendTag, int timeOut, int ReTrycnt, JsonObject param)
    {
        var (wire, show) = isReport ? BuildReport(param) : BuildRequest(param);
        var msg = new SendMsg(sendTag, timeOut, url, wire, show, true, ReTrycnt);
        mSendList.Add(msg);
        SendMessage(msg, isReport);
    }

    public void RegisterDataCallBack(string URL, Action<JsonObject?>? action, Action<JsonObject?>? errorAction)
    {
        Add(RPC, URL, action);
        Add(RPC_error, URL, errorAction);
    }

    public void ReMoveDataCallback(string URL, Action<JsonObject?>? action, Action<JsonObject?>? errorAction)
    {
        if (RPC.TryGetValue(URL, out var success)) RPC[URL] = success - action;
        if (RPC_error.TryGetValue(URL, out var error)) RPC_error[URL] = error - errorAction;
    }

    /// <summary>Starts one exchange at once; a report carries its pairs in the URL and has no body.</summary>
    public void SendData(string method, int timeout, string turl, string? tcontent, Action<int, string, int> tcb)
    {
        if (method != "POST" && !string.IsNullOrEmpty(tcontent))
        {
            turl = string.Format("{0}?{1}", turl, tcontent);
            tcontent = null;
        }
        listClient.Insert(0, new HttpClient(method, turl, tcontent, timeout, tcb));
    }

    /// <summary>The wire form (request body) and the log form of a parameter object.</summary>
    internal (string Wire, string Show) BuildRequest(JsonObject param)
    {
        var json = param.ToJsonString(Indented);
        var pairs = new StringBuilder();
        var shown = new StringBuilder();
        ParamAdd(pairs, shown, "appid", Appid);
        ParamAdd(pairs, shown, "os", mOs);
        ParamAdd(pairs, shown, "plat", mPlat);
        ParamAdd(pairs, shown, "deviceid", mDeviceid);
        if (!string.IsNullOrEmpty(mToken)) ParamAdd(pairs, shown, "token", mToken, LogMask.Hidden);
        if (!string.IsNullOrEmpty(mUid)) ParamAdd(pairs, shown, "uuid", mUid);
        pairs.Append("&encryptdata=").Append(WireCodec.EncodeParam(json, NetTool.useAes));
        shown.Append("&sencryptdata=").Append(json);
        return (pairs.ToString(), shown.ToString());
    }

    internal static void ResetClassWideState()
    {
        _instance = null;
    }

    protected override void OnCreated()
    {
        NetTool.useAes = UseAes;
        SingleLiveInstance.Claim(ref _instance, this);
    }

    protected override void OnDestroyed()
    {
        SingleLiveInstance.Release(ref _instance, this);
    }

    /// <summary>Oldest first: finished and timed-out exchanges leave the list, then their completion runs.</summary>
    protected override void OnUpdate()
    {
        for (var i = listClient.Count - 1; i >= 0; i--)
        {
            // A completion may insert a resend at the front: the entry it shifts past i waits for the next frame.
            var client = listClient[i];
            if (client.reqState != RequestState.Done)
            {
                if (client.curCall.ElapsedMilliseconds < client.mtotaltime) continue;
                client.DoResponse(NetStatus.WTimeout, "Time Out");
            }
            listClient.RemoveAt(i);
            client.mRespCallback(client.mRespCode, client.mRespData, client.mRespTime);
        }
    }

    private bool SendMessage(SendMsg msg, bool isReport)
    {
        if (!msg.CanSend || msg.ReTrycnt <= 0) return false;
        msg.CanSend = false;
        msg.ReTrycnt--;
        var sentAt = NetTool.timestamp;
        if (msg.SendTag >= 0)
        {
            Log.Info(string.Format("{0} 1 发送http->{1}?{2}", NetStatus.OK, msg.URL, msg.ShowParam));
            RefreshNetMask();
        }
        SendData(isReport ? "Report" : "POST", msg.timeOut, msg.URL, msg.ReqParam, (status, text, time) =>
        {
            TraceSignals.RaiseExchangeCompleted(msg.URL, status, time);
            if (msg.SendTag >= 0)
            {
                var elapsed = NetTool.timestamp - sentAt;
                Log.Info(string.Format("[{0}-{1}ms]接收http->{2}\n{3}?{4}\n{5}", time, elapsed, status, msg.URL, msg.ShowParam, LogMask.Reply(text)));
            }
            ReceiveCallBack(status, msg, text);
        });
        return true;
    }

    private void ReceiveCallBack(int status, SendMsg msg, string text)
    {
        if (msg.SendTag == HeartTag)
        {
            ReceiveHeart(status, msg, text);
            return;
        }
        if (status != NetStatus.OK)
        {
            ReceiveError(string.Format("Net Error:{0}", status), msg);
            return;
        }
        ReMoveSendMsg(msg);
        if (!TryReadEnvelope(text, out var reply, out var code, out var problem))
        {
            Log.Error($"Bad reply {problem}\nURL:{msg.URL}\n{LogMask.Reply(text)}");
            return;
        }
        if (code == "1")
        {
            JsonObject? data = null;
            if (reply.TryGetPropertyValue("data", out var dataNode))
            {
                data = dataNode as JsonObject;
                if (data is null)
                {
                    Log.Error($"Bad reply data is not an object\nURL:{msg.URL}\n{LogMask.Reply(text)}");
                    return;
                }
            }
            if (RPC.TryGetValue(msg.URL, out var success)) success?.Invoke(data);
            else Log.Warning("未注册消息正确处理:" + msg.URL);
        }
        else
        {
            if (RPC_error.TryGetValue(msg.URL, out var error)) error?.Invoke(reply);
            else Log.Warning("未注册消息错误处理:" + msg.URL);
        }
    }

    private void ReceiveHeart(int status, SendMsg msg, string text)
    {
        ReMoveSendMsg(msg);
        JsonObject? reply = null;
        string? code = null;
        var readable = status != NetStatus.OK || TryReadEnvelope(text, out reply, out code, out _);
        if (code != "1")
        {
            Log.Error(string.Format("Heart Error {0}\nURL:{1}\n发送数据:{2}\n接收数据:{3}", status, msg.URL, msg.ShowParam, LogMask.Reply(text)));
        }
        // An unreadable reply still re-arms the heartbeat, as a failed exchange would; otherwise it would stop for good.
        if (readable) HttpHeart.Instance?.OnReceiveHeartCallBack(status, msg.URL, code, reply);
        else HttpHeart.Instance?.OnReceiveHeartCallBack(NetStatus.CSystemException, msg.URL, null, null);
    }

    private void ReceiveError(string errorMsg, SendMsg msg)
    {
        if (msg.ReTrycnt >= 1)
        {
            if (msg.timeOut < RetryTimeOut) msg.timeOut = RetryTimeOut;
            msg.CanSend = true;
            var sent = SendMessage(msg, false);
            Log.Warning(string.Format("消息接收失败,重新发送({0})：{1}", sent, msg.URL));
            return;
        }
        if (msg.SendTag is HeartTag or 0 or 2) ReMoveSendMsg(msg);
        else Log.Warning(errorMsg + "：" + msg.URL);
    }

    private void ReMoveSendMsg(SendMsg msg)
    {
        mSendList.Remove(msg);
        RefreshNetMask();
    }

    private void RefreshNetMask() =>
        SMGameManager.instance?.BroadcastEvent(EventID.RefreshNetMask, [mSendList.Count > 0]);

    /// <summary>
    /// A reply text as an envelope: one JSON object (trailing NULs of the AES padding ignored) with a
    /// <c>code</c> member, whose text form it gives.
    /// </summary>
    private static bool TryReadEnvelope(string text, out JsonObject reply, out string? code, out string problem)
    {
        reply = null!;
        code = null;
        try
        {
            if (JsonNode.Parse(text.TrimEnd('\0'), documentOptions: ReplyParsing) is not JsonObject parsed)
            {
                problem = "is not a JSON object";
                return false;
            }
            reply = parsed;
        }
        catch (JsonException e)
        {
            problem = "is not JSON: " + e.Message;
            return false;
        }
        if (!reply.TryGetPropertyValue("code", out var codeNode))
        {
            problem = "has no code";
            return false;
        }
        code = TextForm(codeNode);
        problem = "";
        return true;
    }

    /// <summary>A JSON value's plain text: a text without quotes, a number as written, True/False, null as none.</summary>
    internal static string? TextForm(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.True => "True",
        JsonValue v when v.GetValueKind() == JsonValueKind.False => "False",
        JsonValue v => v.ToJsonString(),
        _ => node.ToJsonString(Indented),
    };

    private static (string Wire, string Show) BuildReport(JsonObject param)
    {
        var pairs = new StringBuilder();
        foreach (var (key, value) in param)
        {
            if (pairs.Length > 0) pairs.Append('&');
            pairs.Append(key).Append('=').Append(TextForm(value));
        }
        var text = pairs.ToString();
        return (text, text);
    }

    private static void ParamAdd(StringBuilder pairs, StringBuilder shown, string key, string value, string? shownValue = null)
    {
        if (pairs.Length > 0)
        {
            pairs.Append('&');
            shown.Append('&');
        }
        pairs.Append(key).Append('=').Append(value);
        shown.Append(key).Append('=').Append(shownValue ?? value);
    }

    private static void Add(Dictionary<string, Action<JsonObject?>?> map, string url, Action<JsonObject?>? handler)
    {
        if (map.TryGetValue(url, out var existing)) map[url] = existing + handler;
        else if (handler is not null) map[url] = handler;
    }
}
