/*
 * Checks what ShopNet does with the service's answers about packs, gem spends and payments. Most
 * tests hand a JSON object straight to a handler, then look at the gem balance on the bus, the
 * events that BusRecorder caught in order, and the log texts. One test sends real requests to a
 * loopback server to check their bodies. Tests that need a pack list first fill it through
 * OnGetShopInfoSuccess, since later payment answers look their pack up in it.
 */
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Economy;

[Collection(SerialCollection.Name)]
public sealed class ShopNetTests : IDisposable
{
    /// <summary>
    /// The ids come as 3, 1, 2 so that a sorted list would show, and the prices mix a whole number
    /// with fractions.
    /// </summary>
    private const string ThreePacks = """
        {"list": [
          {"id": 3, "appid": "540000", "type": 1, "price": 30, "gem": 300, "productid": "gem.300"},
          {"id": 1, "appid": "540000", "type": 1, "price": 0.99, "gem": 10, "productid": "gem.10"},
          {"id": 2, "appid": "540000", "type": 2, "price": 6.5, "gem": 60, "productid": "gem.60"}
        ]}
        """;

    private readonly NetWorld _net = new();
    private readonly BusRecorder _events;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own NetWorld. The recorder needs
    /// that world's bus and is therefore made here. The Uid and Appid return in the expected
    /// requests and orders.
    /// </summary>
    public ShopNetTests()
    {
        _events = new BusRecorder(_net.Bus);
        _net.Manager.Uid = "777";
        _net.Manager.Appid = "540000";
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void A_shop_list_fills_the_same_list_object_in_answer_order_each_time()
    {
        var shop = ShopNet.Instacne;
        shop.OnGetShopInfoSuccess(NetWorld.Json(ThreePacks));

        Assert.Equal(
            [
                new GoodsInfo(3, "540000", 1, 30, 300, "gem.300"),
                new GoodsInfo(1, "540000", 1, 0.99, 10, "gem.10"),
                new GoodsInfo(2, "540000", 2, 6.5, 60, "gem.60"),
            ],
            shop.ShopInfoList);

        shop.OnGetShopInfoSuccess(NetWorld.Json("""{"list": []}"""));

        Assert.Empty(shop.ShopInfoList);
        Assert.Equal([EventID.RefreshShop, EventID.RefreshShop], _events.Ids);
        // Both events carry the one list that ShopNet refills, so a subscriber that keeps it sees
        // later content: after the empty answer, the first event's argument is empty too.
        Assert.All(_events.Events, e => Assert.Same(shop.ShopInfoList, Assert.Single(e.Args!)));
    }

    /// <summary>
    /// The rows are a pack without productid, an id as text, a price as text, and an entry that is
    /// no object. Each stands before a good pack, so stopping at the bad entry would lose pack 2.
    /// </summary>
    [Theory]
    [InlineData("""{"id": 1, "appid": "540000", "type": 1, "price": 1, "gem": 10}""")]
    [InlineData("""{"id": "1", "appid": "540000", "type": 1, "price": 1, "gem": 10, "productid": "p"}""")]
    [InlineData("""{"id": 1, "appid": "540000", "type": 1, "price": "1", "gem": 10, "productid": "p"}""")]
    [InlineData("""7""")]
    public void A_pack_with_a_missing_or_wrong_member_is_skipped_and_logged_and_the_others_stay(string bad)
    {
        var shop = ShopNet.Instacne;
        shop.OnGetShopInfoSuccess(NetWorld.Json($$"""{"list": [{{bad}}, {"id": 2, "appid": "a", "type": 0, "price": 2, "gem": 20, "productid": "q"}]}"""));

        Assert.Equal(2, Assert.Single(shop.ShopInfoList).id);
        Assert.StartsWith("Shop list entry skipped", Assert.Single(_net.Texts(LogLevel.Error)));
        Assert.Equal([EventID.RefreshShop], _events.Ids);
    }

    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"list": {"id": 1}}""")]
    public void A_shop_answer_without_a_list_keeps_the_last_list(string data)
    {
        var shop = ShopNet.Instacne;
        shop.OnGetShopInfoSuccess(NetWorld.Json(ThreePacks));
        // The first fill raises its own RefreshShop, which must go for the later check to speak of
        // the second answer alone.
        _events.Events.Clear();

        shop.OnGetShopInfoSuccess(NetWorld.Json(data));

        Assert.Equal(3, shop.ShopInfoList.Count);
        Assert.Empty(_events.Events);
        Assert.StartsWith("Shop list reply without a list", Assert.Single(_net.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Requests_carry_their_parameters_in_order_to_their_endpoints()
    {
        // Requests are all answered with code 0, as only what was sent matters here.
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 0}", false)));
        DeploymentSettings.Current = new DeploymentSettings { ServiceBaseAddress = server.BaseAddress };
        NetMap.MasterURL = "unused";
        var shop = ShopNet.Instacne;

        shop.GetShopInfo();
        shop.BuyGoods(12);
        shop.AddCoin(5);
        _net.Settle();

        // Keying by target also demands a single request for each endpoint, since a repeated key
        // throws. The JSON is compared as text, so gem must come before uuid.
        var sent = server.Requests.ToDictionary(r => r.Target, r => RequestBody.Read(r, aes: false).Params.ToJsonString());
        Assert.Equal("""{"uuid":"777"}""", sent["/shop/list"]);
        Assert.Equal("""{"gem":12,"uuid":"777"}""", sent["/gem/cost"]);
        Assert.Equal("""{"gem":5,"uuid":"777"}""", sent["/gem/add"]);
        Assert.Contains("ADD GEM:5", _net.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_spend_sets_the_reported_balance_whatever_it_was_and_tells_the_heart_purchase()
    {
        // The 500 has no part in the result: the reported 88 replaces it. CostGem goes out first
        // with the new balance, which marks the spend as accepted, where a refusal sends -1.
        _net.Bus.coin_gem = 500;
        ShopNet.Instacne.BuySuccess(NetWorld.Json("""{"gem": 88}"""));

        Assert.Equal(88, _net.Bus.coin_gem);
        Assert.Equal([EventID.CostGem, EventID.RefreshData], _events.Ids);
        Assert.Equal([88], _events.Events[0].Args!);
        Assert.Equal(["88"], _net.Texts(LogLevel.Info));
    }

    /// <summary>
    /// An add raises RefreshData alone; a CostGem here would look like the answer to a spend.
    /// </summary>
    [Fact]
    public void An_add_sets_the_reported_balance_and_redraws()
    {
        ShopNet.Instacne.AddCoinSuccess(NetWorld.Json("""{"gem": 42}"""));

        Assert.Equal(42, _net.Bus.coin_gem);
        Assert.Equal([EventID.RefreshData], _events.Ids);
        Assert.Equal(["GEM:42"], _net.Texts(LogLevel.Info));
    }

    /// <summary>
    /// The four answers hold no gem, a gem as text and two negative numbers. Each is logged as one
    /// error, hence 4, and raises no event, so a purchase waiting for CostGem hears nothing of it.
    /// </summary>
    [Fact]
    public void Gem_answers_without_a_balance_of_zero_or_more_change_nothing()
    {
        _net.Bus.coin_gem = 9;
        ShopNet.Instacne.BuySuccess(NetWorld.Json("""{}"""));
        ShopNet.Instacne.AddCoinSuccess(NetWorld.Json("""{"gem": "10"}"""));
        ShopNet.Instacne.BuySuccess(NetWorld.Json("""{"gem": -1}"""));
        ShopNet.Instacne.AddCoinSuccess(NetWorld.Json("""{"gem": -20}"""));

        Assert.Equal(9, _net.Bus.coin_gem);
        Assert.Empty(_events.Events);
        Assert.Equal(4, _net.Texts(LogLevel.Error).Count);
    }

    [Fact]
    public void A_refused_spend_reports_minus_one_then_the_services_text()
    {
        _net.Bus.coin_gem = 9;
        ShopNet.Instacne.BuyError(NetWorld.Json("""{"code": 0, "msg": "Not enough gems"}"""));

        Assert.Equal([EventID.CostGem, EventID.PopuTips], _events.Ids);
        Assert.Equal([-1], _events.Events[0].Args!);
        Assert.Equal(["Not enough gems"], _events.Events[1].Args!);
        Assert.Equal(9, _net.Bus.coin_gem);

        // A refusal that says what the account holds sets the balance, and the labels redraw; a negative one is no balance.
        _events.Events.Clear();
        ShopNet.Instacne.BuyError(NetWorld.Json("""{"code": 0, "data": {"gem": 4}, "msg": "Not enough gems"}"""));
        ShopNet.Instacne.BuyError(NetWorld.Json("""{"code": 0, "data": {"gem": -4}, "msg": "Not enough gems"}"""));
        Assert.Equal(4, _net.Bus.coin_gem);
        // Three events come from the refusal that reports 4, then two from the one with -4, which
        // leaves the 4 in place and asks for no redraw.
        Assert.Equal([EventID.CostGem, EventID.PopuTips, EventID.RefreshData, EventID.CostGem, EventID.PopuTips], _events.Ids);
    }

    [Theory]
    [InlineData("list")]
    [InlineData("add")]
    [InlineData("pay")]
    public void Other_refusals_become_a_tip_with_the_services_text(string which)
    {
        // A text outside ASCII shows that the message reaches the tip unchanged.
        var refusal = NetWorld.Json("""{"code": 0, "msg": "稍后再试"}""");
        Action<JsonObject?> handler = which switch
        {
            "list" => ShopNet.Instacne.OnGetShopInfoError,
            "add" => ShopNet.Instacne.AddCoinError,
            _ => ShopNet.Instacne.PayError,
        };
        handler(refusal);

        var tip = Assert.Single(_events.Events);
        Assert.Equal(EventID.PopuTips, tip.Id);
        Assert.Equal(["稍后再试"], tip.Args!);
    }

    /// <summary>
    /// The id becomes a query value, so its special characters must be escaped, or the rest would
    /// be read as further parameters: in a&amp;b=c d, the &amp; becomes %26, the = becomes %3D and
    /// the space %20. Dots stay, and a null id gives an empty roleid.
    /// </summary>
    [Theory]
    [InlineData("777", "https://pay.wingstep.localhost/pay-wap.html?roleid=777&formtoken=9.ab.cd")]
    [InlineData("a&b=c d", "https://pay.wingstep.localhost/pay-wap.html?roleid=a%26b%3Dc%20d&formtoken=9.ab.cd")]
    [InlineData("1#x/../y", "https://pay.wingstep.localhost/pay-wap.html?roleid=1%23x%2F..%2Fy&formtoken=9.ab.cd")]
    [InlineData(null, "https://pay.wingstep.localhost/pay-wap.html?roleid=&formtoken=9.ab.cd")]
    public void Start_pay_opens_the_payment_page_of_the_account_with_its_id_escaped_once_its_form_token_comes(string? uid, string address)
    {
        var opener = new HeadlessUrlOpener();
        _net.World.Platform.UrlOpener = opener;
        _net.Manager.Uid = uid;

        // StartPay alone must open nothing, since the address needs the token that comes with the
        // answer.
        ShopNet.Instacne.StartPay(3);
        Assert.Empty(opener.Opened);
        ShopNet.Instacne.OnPayPageSuccess(NetWorld.Json("""{"formtoken": "9.ab.cd"}"""));

        Assert.Equal([address], opener.Opened);
    }

    [Fact]
    public void A_pay_answer_for_a_listed_pack_builds_the_full_order()
    {
        ShopNet.Instacne.OnGetShopInfoSuccess(NetWorld.Json(ThreePacks));
        // Drops the texts logged while the list was filled, so that the order is the only one left
        // to compare.
        _net.Captured.Clear();

        // The answer brings only the id and the orderid; money and product come from the listed
        // pack 2. The extra joins appid, uid and pack id as 540000|777|2, and the orderid object
        // is passed on with its structure.
        ShopNet.Instacne.PaySuccess(NetWorld.Json("""{"id": 2, "orderid": {"no": "A-1"}}"""));

        Assert.Equal(
            ["""{"money":6.5,"productid":"gem.60","extra":"540000|777|2","target":"Main Camera","uid":"777","orderid":{"no":"A-1"},"itemname":"Gem"}"""],
            _net.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData("""{"id": 9, "orderid": "ord-9"}""", "\"ord-9\"")]
    [InlineData("""{"orderid": 5}""", "5")]
    [InlineData("""{"id": 2}""", "null")]
    public void A_pay_answer_for_an_unknown_pack_builds_the_order_without_money_product_and_extra(string data, string orderid)
    {
        // Pack 2 becomes 20 in the list, so that the row with id 2 finds no pack either.
        ShopNet.Instacne.OnGetShopInfoSuccess(NetWorld.Json(ThreePacks.Replace("\"id\": 2", "\"id\": 20")));
        _net.Captured.Clear();

        ShopNet.Instacne.PaySuccess(NetWorld.Json(data));

        // A missing orderid is still written, as null, while money, productid and extra are left
        // out altogether.
        Assert.Equal(
            [$$"""{"target":"Main Camera","uid":"777","orderid":{{orderid}},"itemname":"Gem"}"""],
            _net.Texts(LogLevel.Info));
    }
}
