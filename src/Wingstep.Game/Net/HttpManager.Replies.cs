using System.Text.Json.Nodes;
using Wingstep.Engine.Diagnostics;
using Wingstep.Protocol;

namespace NetCore;

/// <summary>Reading each reply as an envelope and handing it to its handlers, or to the heartbeat scheduler.</summary>
public sealed partial class HttpManager
{
    /// <summary>A JSON value's plain text: a text without quotes, a number as written, True/False, null as none.</summary>
    internal static string? TextForm(JsonNode? node) => WireJson.TextForm(node);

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
        if (!ReplyEnvelope.TryRead(text, out var reply, out var code, out var problem))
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
            msg.Refused?.Invoke(reply);
        }
    }

    private void ReceiveHeart(int status, SendMsg msg, string text)
    {
        ReMoveSendMsg(msg);
        JsonObject? reply = null;
        string? code = null;
        var readable = status != NetStatus.OK || ReplyEnvelope.TryRead(text, out reply, out code, out _);
        if (code != "1")
        {
            Log.Error(string.Format("Heart Error {0}\nURL:{1}\n发送数据:{2}\n接收数据:{3}", status, msg.URL, msg.ShowParam, LogMask.Reply(text)));
        }
        // An unreadable reply still re-arms the heartbeat, as a failed exchange would; otherwise it would stop for good.
        if (readable) HttpHeart.Instance?.OnReceiveHeartCallBack(status, msg.URL, code, reply);
        else HttpHeart.Instance?.OnReceiveHeartCallBack(NetStatus.CSystemException, msg.URL, null, null);
    }
}
