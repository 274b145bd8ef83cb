using System.Net;
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Account;

/// <summary>The game's start-up, login, shop and payment sync against the real service, headless.</summary>
[Collection(GameClientCollection.Name)]
public sealed class OnlineLayerEndToEndTests
{
    private const string Device = "device-e2e";

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task Start_up_configures_the_manager_and_logs_in_with_the_sdk_device_id(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        var other = await service.LoggedInClientAsync(Device);
        await other.AddAsync(120);
        using var game = OnlineGame.LoggedIn(service, Device);

        var port = new Uri(service.BaseAddress).Port;
        Assert.Equal("540000", game.Manager.Appid);
        Assert.Equal($"http://api.wingstep.localhost:{port}/login", NetMap.Login);
        Assert.Equal(Device, game.Manager.Deviceid);
        Assert.Equal([EventID.OnLoginOver, EventID.RefreshData], game.Ids);
        Assert.Equal([200], game.Events[0].Args!);
        Assert.Equal(other.Uid, game.Manager.Uid);
        Assert.Equal(120, game.Bus.coin_gem);
        Assert.NotNull(game.Manager.RPC[NetMap.GetShopInfo]);
        Assert.Equal(NetMap.Heart_GetInfo, Assert.Single(game.Heart.mHeartList).URL);
        Assert.Contains("获取设备号(默认为1)：" + Device, game.Captured.Texts(LogLevel.Info));

        LoginNet.Instacne.AutoLogin();
        game.StepUntil(() => game.Count(EventID.OnLoginOver) == 2);

        Assert.Single(game.Heart.mHeartList);
        Assert.Equal(other.Uid, game.Manager.Uid);
    }

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task The_shop_lists_the_packs_in_answer_order_in_one_list_and_a_spend_sets_the_reported_balance(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        using var game = OnlineGame.LoggedIn(service);

        ShopNet.Instacne.GetShopInfo();
        game.StepUntil(() => game.Count(EventID.RefreshShop) == 1);
        ShopNet.Instacne.GetShopInfo();
        game.StepUntil(() => game.Count(EventID.RefreshShop) == 2);

        var list = ShopNet.Instacne.ShopInfoList;
        Assert.Equal([1, 2, 3, 4, 5, 6], list.Select(p => p.id));
        Assert.Equal(new GoodsInfo(2, "540000", 1, 5.0, 550, "wingstep.gem.550"), list[1]);
        Assert.All(game.Events.Where(e => e.Id == EventID.RefreshShop), e => Assert.Same(list, e.Args![0]));

        ShopNet.Instacne.AddCoin(50);
        game.StepUntil(() => game.Bus.coin_gem == 50);
        game.Events.Clear();
        ShopNet.Instacne.BuyGoods(12);
        game.StepUntil(() => game.Count(EventID.CostGem) == 1);

        Assert.Equal(38, game.Bus.coin_gem);
        Assert.Equal([EventID.CostGem, EventID.RefreshData], game.Ids);
        Assert.Equal([38], game.Events[0].Args!);

        ShopNet.Instacne.BuyGoods(100);
        game.StepUntil(() => game.Count(EventID.CostGem) == 2);

        Assert.Equal([-1], game.Events[2].Args!);
        Assert.Equal(["Not enough gems: 100 needed, 38 left."], game.Events[3].Args!);
        Assert.Equal(38, game.Bus.coin_gem);
    }

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task A_payment_on_the_sandbox_page_arrives_within_one_heartbeat_as_one_award_then_the_balance(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        using var game = OnlineGame.LoggedIn(service);
        var uid = game.Manager.Uid!;

        ShopNet.Instacne.StartPay(2);
        game.StepUntil(() => game.Opener.Opened.Count > 0);
        var page = Assert.Single(game.Opener.Opened);
        Assert.StartsWith($"{service.BaseAddress}/pay-wap.html?roleid={uid}&formtoken=", page);
        Assert.Contains("id=\"pay-2\"", await service.Http.GetStringAsync(page));

        // Let a few heartbeats pass with nothing to report.
        var startedAt = game.World.Time.Game;
        game.StepUntil(() => game.World.Time.Game - startedAt > 3);
        game.Events.Clear();

        using var paid = await service.PayOnPageAsync(uid, "2");
        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);
        var paidAt = game.World.Time.Game;
        game.StepUntil(() => game.Count(EventID.RefreshData) == 1);

        Assert.InRange(game.World.Time.Game - paidAt, 0, 2.1);
        Assert.Equal([EventID.GetAward, EventID.RefreshData], game.Ids);
        var award = game.Events[0].Args!;
        Assert.Equal(LoginNet.AwardMessage, award[0]);
        Assert.Equal(new ItemInfo(null, 550, true, 0.5f), Assert.Single((List<ItemInfo>)award[1]!));
        Assert.Equal(550, game.Bus.coin_gem);

        // Reported once: later heartbeats bring nothing more.
        var shownAt = game.World.Time.Game;
        game.StepUntil(() => game.World.Time.Game - shownAt > 4.5);
        Assert.Single(game.Events, e => e.Id == EventID.GetAward);
    }

    [Fact]
    public async Task A_heartbeat_refused_after_a_login_elsewhere_logs_the_arrows_and_logs_in_again()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        using var game = OnlineGame.LoggedIn(service, Device);
        var firstToken = game.Manager.Token;

        // The same device logging in elsewhere replaces the token the game holds.
        await service.Client(Device).LoginAsync();
        game.StepUntil(() => game.Count(EventID.OnLoginOver) == 2);

        Assert.Contains("--------------->0", game.Captured.Texts(LogLevel.Error));
        Assert.NotEqual(firstToken, game.Manager.Token);
        Assert.Single(game.Heart.mHeartList);

        // The new login's token is accepted again.
        var errors = game.Captured.Texts(LogLevel.Error).Count;
        var at = game.World.Time.Game;
        game.StepUntil(() => game.World.Time.Game - at > 4.5);
        Assert.Equal(errors, game.Captured.Texts(LogLevel.Error).Count);
    }

    [Fact]
    public async Task A_shop_order_answer_for_a_pack_not_listed_builds_the_order_without_price_product_and_extra()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        using var game = OnlineGame.LoggedIn(service);
        game.Captured.Clear();

        // Nothing in the game posts to the order endpoint; the answer is what the service gives for pack 3.
        game.Manager.ShowPost(NetMap.ShopBuy, new JsonObject { ["id"] = 3, ["uuid"] = game.Manager.Uid });
        game.StepUntil(() => game.Captured.Texts(LogLevel.Info).Any(t => t.Contains("\"itemname\"")));

        var order = JsonNode.Parse(game.Captured.Texts(LogLevel.Info).Single(t => t.Contains("\"itemname\"")))!.AsObject();
        Assert.Equal(["target", "uid", "orderid", "itemname"], order.Select(m => m.Key));
        Assert.Equal(game.Manager.Uid, (string?)order["uid"]);
        Assert.False(string.IsNullOrEmpty((string?)order["orderid"]));
    }
}
