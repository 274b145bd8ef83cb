using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;

/// <summary>
/// The login service: logs in with fixed credentials (the request manager adds the device id), stores the
/// account identity, sets the gem balance, creates the shop service and starts the payment heartbeat, whose
/// handler turns reported recharges into an award and a new balance.
/// </summary>
public sealed class LoginNet : BaseNet<LoginNet>
{
    public const string AwardMessage = "Congratulations on successfully recharging and getting the following items";

    public void AutoLogin()
    {
        if (HttpManager.Instance is not { } manager) return;
        var param = new JsonObject
        {
            ["appid"] = manager.Appid,
            ["openid"] = 1,
            ["openkey"] = 1,
            ["os"] = "pc",
            ["plat"] = 1,
            ["uuid"] = 1,
        };
        manager.ShowPost(NetMap.Login, param);
    }

    public void OnLoginSuccess(JsonObject? msg)
    {
        var manager = HttpManager.Instance;
        if (manager is not null)
        {
            manager.Uid = HttpManager.TextForm(msg?["uid"]);
            manager.Token = HttpManager.TextForm(msg?["token"]);
            manager.Nickname = HttpManager.TextForm(msg?["nickname"]);
        }

        var bus = SMGameManager.instance;
        // Without a readable balance the login still holds; the balance stays until an answer reports one.
        if (JsonRead.TryCount(msg?["gem"], out var gem))
        {
            if (bus is not null) bus.coin_gem = gem;
        }
        else
        {
            Log.Error("Login reply without a gem balance of 0 or more: " + JsonRead.Text(msg?["gem"]));
        }

        bus?.BroadcastEvent(EventID.OnLoginOver, [200]);
        bus?.SaveGameData();
        ShopNet.Instacne.StartUp();
        ScoreNet.Instacne.OnLoggedIn();
        // A second registration for the same address is ignored, so the first login's heartbeat stays.
        HttpHeart.Instance?.AddHeart(new HeartRequest(NetMap.Heart_GetInfo,
            new JsonObject { ["uuid"] = manager?.Uid }, 0, 2, SyncHeart));
    }

    public void OnLoginError(JsonObject? msg)
    {
        var bus = SMGameManager.instance;
        bus?.BroadcastEvent(EventID.OnLoginOver, [-200]);
        var text = HttpManager.TextForm(msg?["msg"]);
        Log.Error("Login Error:\n" + text);
        bus?.BroadcastEvent(EventID.PopuTips, [text]);
    }

    /// <summary>Payment heartbeat handler: code "1" and a recharge report give an award and the reported balance.</summary>
    public void SyncHeart(string? code, JsonObject? msg)
    {
        if (code != "1")
        {
            Log.Error("--------------->" + code);
            AutoLogin();
            return;
        }

        var dataNode = msg?["data"];
        if (dataNode is null || dataNode is JsonObject { Count: 0 }) return;
        // A report that cannot be read is skipped; the heartbeat keeps running and the next answer with a
        // balance (login, spend) brings the game level with the service.
        if (dataNode is not JsonObject data || data["info"] is not JsonObject info
            || !JsonRead.TryCount(info["gem"], out var gem) || !JsonRead.TryCount(info["geming"], out var geming))
        {
            Log.Error("Unreadable recharge report: " + JsonRead.Text(dataNode));
            return;
        }

        Log.Info(JsonRead.Text(info));
        var bus = SMGameManager.instance;
        // The award is shown before the balance changes.
        bus?.BroadcastEvent(EventID.GetAward, [AwardMessage, new List<ItemInfo> { new(null, geming, true, 0.5f) }]);
        if (bus is not null) bus.coin_gem = gem;
        Log.Info("GEM:" + gem);
        bus?.SaveGameData();
    }

    protected override void OnInitNet()
    {
        base.OnInitNet();
        HttpManager.Instance?.RegisterDataCallBack(NetMap.Login, OnLoginSuccess, OnLoginError);
    }
}
