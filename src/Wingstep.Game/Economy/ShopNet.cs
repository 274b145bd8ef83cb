using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;

/// <summary>
/// The shop and gem service: the gem pack list, spending and adding gems on the account, and the web payment
/// page. Every balance it sets is the one the game service reports.
/// </summary>
public sealed class ShopNet : BaseNet<ShopNet>
{
    public const string PayPagePath = "/pay-wap.html?roleid=";
    public const string FormTokenParameter = "&formtoken=";

    /// <summary>Refilled in place by every list answer; the shop window keeps this very object.</summary>
    public readonly List<GoodsInfo> ShopInfoList = [];

    public void GetShopInfo() => Post(NetMap.GetShopInfo, new JsonObject { ["uuid"] = HttpManager.Instance?.Uid });

    /// <summary>Spends <paramref name="cost"/> gems; <paramref name="refused"/> runs if the service refuses this spend.</summary>
    public void BuyGoods(int cost, Action? refused = null) =>
        HttpManager.Instance?.ShowPost(NetMap.CostGem, new JsonObject { ["gem"] = cost, ["uuid"] = HttpManager.Instance?.Uid },
            refused is null ? null : _ => refused());

    public void AddCoin(int add)
    {
        Log.Info("ADD GEM:" + add);
        Post(NetMap.AddGem, new JsonObject { ["gem"] = add, ["uuid"] = HttpManager.Instance?.Uid });
    }

    /// <summary>
    /// Opens the payment page for the account, once the service has issued the token its address carries; the page
    /// lists every pack, so <paramref name="id"/> is not part of the address. The result arrives later through the
    /// payment heartbeat.
    /// </summary>
    public void StartPay(int id) => Post(NetMap.PayPage, new JsonObject { ["uuid"] = HttpManager.Instance?.Uid });

    /// <summary>The payment site's address for an account and the form token issued for it; both are escaped so
    /// each stays one query value.</summary>
    public static string PayPageAddress(string? uid, string formToken) =>
        DeploymentSettings.Current.PaySiteAddress.TrimEnd('/') + PayPagePath + Uri.EscapeDataString(uid ?? "")
        + FormTokenParameter + Uri.EscapeDataString(formToken);

    public void OnPayPageSuccess(JsonObject? msg)
    {
        if (HttpManager.TextForm(msg?["formtoken"]) is not { Length: > 0 } token)
        {
            Log.Error("Payment page reply without a form token: " + JsonRead.Text(msg));
            return;
        }
        SMGameManager.instance?.World.Platform.UrlOpener.Open(PayPageAddress(HttpManager.Instance?.Uid, token));
    }

    public void OnPayPageError(JsonObject? msg) => Tip(msg);

    public void OnGetShopInfoSuccess(JsonObject? msg)
    {
        if (msg?["list"] is not JsonArray list)
        {
            Log.Error("Shop list reply without a list: " + JsonRead.Text(msg));
            return;
        }
        ShopInfoList.Clear();
        foreach (var element in list)
        {
            if (ReadPack(element) is { } pack) ShopInfoList.Add(pack);
            else Log.Error("Shop list entry skipped, a member is missing or of the wrong kind: " + JsonRead.Text(element));
        }
        SMGameManager.instance?.BroadcastEvent(EventID.RefreshShop, [ShopInfoList]);
    }

    public void OnGetShopInfoError(JsonObject? msg) => Tip(msg);

    public void BuySuccess(JsonObject? msg)
    {
        if (!ReadGem(msg, out var gem)) return;
        Log.Info(gem.ToString());
        var bus = SMGameManager.instance;
        if (bus is null) return;
        bus.coin_gem = gem;
        bus.BroadcastEvent(EventID.CostGem, [gem]);
        bus.SaveGameData();
    }

    /// <summary>A refused spend: -1 and the service's text; a refusal that carries the balance sets it, so the gem
    /// labels show what the service holds rather than what the game last thought.</summary>
    public void BuyError(JsonObject? msg)
    {
        var bus = SMGameManager.instance;
        bus?.BroadcastEvent(EventID.CostGem, [-1]);
        Tip(msg);
        if (bus is null || !JsonRead.TryCount(msg?["data"]?["gem"], out var gem)) return;
        bus.coin_gem = gem;
        bus.SaveGameData();
    }

    public void AddCoinSuccess(JsonObject? msg)
    {
        if (!ReadGem(msg, out var gem)) return;
        Log.Info("GEM:" + gem);
        var bus = SMGameManager.instance;
        if (bus is null) return;
        bus.coin_gem = gem;
        bus.SaveGameData();
    }

    public void AddCoinError(JsonObject? msg) => Tip(msg);

    /// <summary>Builds the payment order for the answer's pack and hands it to the SDK bridge.</summary>
    public void PaySuccess(JsonObject? msg)
    {
        var uid = HttpManager.Instance?.Uid;
        var found = JsonRead.TryInt(msg?["id"], out var id);
        var order = new JsonObject();
        var pack = found ? ShopInfoList.Find(p => p.id == id) : null;
        if (pack is not null)
        {
            order["money"] = pack.price;
            order["productid"] = pack.productid;
            order["extra"] = HttpManager.Instance?.Appid + "|" + uid + "|" + id;
        }
        order["target"] = "Main Camera";
        order["uid"] = uid;
        order["orderid"] = msg?["orderid"]?.DeepClone();
        order["itemname"] = "Gem";
        var text = JsonRead.Text(order);
        Log.Info(text);
        SdkScript.StartPay("Main Camera", text);
    }

    public void PayError(JsonObject? msg) => Tip(msg);

    protected override void OnInitNet()
    {
        base.OnInitNet();
        if (HttpManager.Instance is not { } manager) return;
        manager.RegisterDataCallBack(NetMap.GetShopInfo, OnGetShopInfoSuccess, OnGetShopInfoError);
        manager.RegisterDataCallBack(NetMap.CostGem, BuySuccess, BuyError);
        manager.RegisterDataCallBack(NetMap.ShopBuy, PaySuccess, PayError);
        manager.RegisterDataCallBack(NetMap.AddGem, AddCoinSuccess, AddCoinError);
        manager.RegisterDataCallBack(NetMap.PayPage, OnPayPageSuccess, OnPayPageError);
    }

    private static void Post(string url, JsonObject param) => HttpManager.Instance?.ShowPost(url, param);

    private static void Tip(JsonObject? msg) =>
        SMGameManager.instance?.BroadcastEvent(EventID.PopuTips, [HttpManager.TextForm(msg?["msg"])]);

    private static bool ReadGem(JsonObject? msg, out int gem)
    {
        if (JsonRead.TryCount(msg?["gem"], out gem)) return true;
        Log.Error("Gem reply without a gem balance of 0 or more: " + JsonRead.Text(msg));
        return false;
    }

    private static GoodsInfo? ReadPack(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        if (!JsonRead.TryInt(o["id"], out var id) || !JsonRead.TryInt(o["type"], out var type)
            || !JsonRead.TryNumber(o["price"], out var price) || !JsonRead.TryInt(o["gem"], out var gem))
            return null;
        var appid = HttpManager.TextForm(o["appid"]);
        var productid = HttpManager.TextForm(o["productid"]);
        if (appid is null || productid is null) return null;
        return new GoodsInfo(id, appid, type, price, gem, productid);
    }
}
