using System.Text.Json.Nodes;
using Wingstep.Engine.Core;
using Wingstep.Game.Shared;
using HttpClient = NetWork.Http.HttpClient;

namespace NetCore;

/// <summary>
/// The client side of the game-service protocol: the account identity sent with every request, the request
/// body, the pending list with retries, one exchange per send checked once per frame, and the hand-over of
/// each reply to the handlers registered for its URL or to the heartbeat scheduler. Exists once and survives
/// scene loads; everything here runs on the main loop. Its concerns live in the partial files beside this one:
/// bodies (request and report forms), sending (pending list, retries, the per-frame pass), handlers, replies.
/// </summary>
public sealed partial class HttpManager : Component
{
    public const int HeartTag = -1;
    public const int ShowTag = 3;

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
}
