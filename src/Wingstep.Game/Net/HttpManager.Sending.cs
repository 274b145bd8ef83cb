using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Tracing;
using HttpClient = NetWork.Http.HttpClient;
using RequestState = NetWork.Http.RequestState;

namespace NetCore;

/// <summary>Posting messages, the pending list with its retries, and the per-frame pass over exchanges in flight.</summary>
public sealed partial class HttpManager
{
    private const int RetryTimeOut = 15000;

    /// <summary>The warning of a message sent again after a failed exchange: the manager retries by itself.</summary>
    public const string ResendLogFormat = "消息接收失败,重新发送({0})：{1}";

    private static readonly CompositeFormat ResendLog = CompositeFormat.Parse(ResendLogFormat);

    /// <summary>
    /// Every service request: a tagged message with a 10000 ms limit and two sends. <paramref name="refused"/> runs
    /// when the service refuses this message (<see cref="SendMsg.Refused"/>).
    /// </summary>
    public void ShowPost(string URL, JsonObject param, Action<JsonObject?>? refused = null) => DoPost(false, URL, ShowTag, 10000, 2, param, refused);

    /// <summary>
    /// Posts a message; with no game service configured nothing is posted and nothing is logged. <paramref name="givenUp"/>
    /// runs when no send of it got an answer (<see cref="SendMsg.GivenUp"/>).
    /// </summary>
    public void DoPost(bool isReport, string url, int sendTag, int timeOut, int ReTrycnt, JsonObject param, Action<JsonObject?>? refused = null,
        Action? givenUp = null)
    {
        if (DeploymentSettings.Current.Offline) return;
        var form = isReport ? BuildReport(param) : BuildRequest(param);
        var msg = new SendMsg(sendTag, timeOut, url, form, true, ReTrycnt) { Refused = refused, GivenUp = givenUp };
        mSendList.Add(msg);
        SendMessage(msg, isReport);
    }

    /// <summary>Starts one exchange at once; a report carries its pairs in the URL and has no body.</summary>
    public void SendData(string method, int timeout, string turl, string? tcontent, Action<int, string, int> tcb)
    {
        if (method != "POST" && !string.IsNullOrEmpty(tcontent))
        {
            turl = string.Format("{0}?{1}", turl, tcontent);
            tcontent = null;
        }
        listClient.Insert(0, new HttpClient(method, turl, tcontent, timeout, tcb, World.Platform.Reachability));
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
            if (Log.Enabled) Log.Info(string.Format("{0} 1 发送http->{1}?{2}", NetStatus.OK, msg.URL, msg.ShowParam));
            RefreshNetMask();
        }
        SendData(isReport ? "Report" : "POST", msg.timeOut, msg.URL, msg.ReqParam, (status, text, time) =>
        {
            TraceSignals.RaiseExchangeCompleted(msg.URL, status, time);
            if (msg.SendTag >= 0 && Log.Enabled)
            {
                var elapsed = NetTool.timestamp - sentAt;
                Log.Info(string.Format("[{0}-{1}ms]接收http->{2}\n{3}?{4}\n{5}", time, elapsed, status, msg.URL, msg.ShowParam, LogMask.Reply(text)));
            }
            ReceiveCallBack(status, msg, text);
        });
        return true;
    }

    private void ReceiveError(string errorMsg, SendMsg msg)
    {
        if (msg.ReTrycnt >= 1)
        {
            if (msg.timeOut < RetryTimeOut) msg.timeOut = RetryTimeOut;
            msg.CanSend = true;
            var sent = SendMessage(msg, false);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, ResendLog, sent, msg.URL));
            return;
        }
        if (msg.SendTag is HeartTag or 0 or 2) ReMoveSendMsg(msg);
        else Log.Warning(errorMsg + "：" + msg.URL);
        msg.GivenUp?.Invoke();
    }

    private void ReMoveSendMsg(SendMsg msg)
    {
        mSendList.Remove(msg);
        RefreshNetMask();
    }

    private void RefreshNetMask() =>
        SMGameManager.instance?.BroadcastEvent(EventID.RefreshNetMask, [mSendList.Count > 0]);
}
