using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Shared;

/// <summary>
/// Posts each registered heartbeat again and again through the request manager, counted on fixed steps, never
/// with more than one request of a heartbeat in flight. Exists once and survives scene loads; main loop only.
/// </summary>
public sealed class HttpHeart : Component
{
    public readonly List<HeartRequest> mHeartList = [];

    private static HttpHeart? _instance;

    public static HttpHeart? Instance => _instance;

    /// <summary>The start of the warning each new heartbeat logs: a report of success, not a fault.</summary>
    public const string AddedLogText = "心跳添加成功:";

    /// <summary>Registers a heartbeat; a second one for the same URL is ignored without a log line.</summary>
    public void AddHeart(HeartRequest newHeart)
    {
        foreach (var heart in mHeartList)
        {
            if (heart.URL == newHeart.URL) return;
        }
        Log.Warning(AddedLogText + newHeart.URL);
        mHeartList.Add(newHeart);
    }

    /// <summary>Every reply of a heartbeat message: status, URL, the reply's code and the reply (both absent on a failure).</summary>
    public void OnReceiveHeartCallBack(int ok, string url, string? code, JsonObject? msg)
    {
        foreach (var heart in mHeartList)
        {
            if (heart.URL != url) continue;
            try
            {
                if (ok != NetStatus.OK) continue;
                heart.HeartId++;
                heart.CallBack?.Invoke(code, msg);
            }
            finally
            {
                // A handler that throws (a UI listener, say) must not stop this heartbeat for the rest of the run.
                heart.CanSend = true;
            }
        }
    }

    internal static void ResetClassWideState() => _instance = null;

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnDestroyed()
    {
        SingleLiveInstance.Release(ref _instance, this);
    }

    protected override void OnFixedStep()
    {
        if (mHeartList.Count == 0) return;
        foreach (var heart in mHeartList)
        {
            heart.WaitTime -= Time.FixedDelta;
            if (heart.WaitTime > 0 || !heart.CanSend) continue;
            heart.CanSend = false;
            heart.WaitTime = heart.CheckTime;
            HttpManager.Instance?.DoPost(false, heart.URL, HttpManager.HeartTag, 10000, 1, heart.Data);
        }
    }
}
