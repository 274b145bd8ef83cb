/*
 * Takes LoginNet through its login request, accepted and refused login replies, and heartbeat
 * replies, and checks the identity, balance, events, heartbeat list and log that result. Each test
 * has its own NetWorld, whose Manager, Bus and Heart are changed through LoginNet's shared
 * instance, while a BusRecorder keeps the bus events in order. The first test sends a real request
 * to a loopback server and lets the world settle; the others hand JSON straight to the reply
 * handlers.
 */
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Account;

/// <summary>
/// The tests work through a shared LoginNet instance and set static settings, so they join a
/// collection: xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class LoginNetTests : IDisposable
{
    private readonly NetWorld _net = new();
    private readonly BusRecorder _events;

    /// <summary>
    /// Field initialisers run before this body, so the bus exists by now, and the recorder listens
    /// before a test acts.
    /// </summary>
    public LoginNetTests() => _events = new BusRecorder(_net.Bus);

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// With two dollar signs only doubled braces insert a value; single ones are JSON.
    /// Accepted("777", 120) gives the token "tok-777" and the nickname "Player 777".
    /// </summary>
    private static JsonObject Accepted(string uid, int gem) =>
        NetWorld.Json($$"""{"uid": "{{uid}}", "token": "tok-{{uid}}", "nickname": "Player {{uid}}", "gem": {{gem}}}""");

    [Fact]
    public void The_login_sends_exactly_the_six_fixed_parameters_whatever_the_device_id()
    {
        // The reply matters little here: the test looks only at the request that arrived.
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 0}", false)));
        DeploymentSettings.Current = new DeploymentSettings { ServiceBaseAddress = server.BaseAddress };
        NetMap.MasterURL = "unused";
        _net.Manager.Deviceid = "abc-device";
        _net.Manager.Appid = "540000";

        LoginNet.Instacne.AutoLogin();
        // The request has to reach the server before its list is read.
        _net.Settle();

        var body = RequestBody.Read(Assert.Single(server.Requests), aes: false);
        // Compared as text, so an extra parameter, a changed type or another order fails too. The
        // device id travels as a pair beside the parameters, and uuid stays 1.
        Assert.Equal("""{"appid":"540000","openid":1,"openkey":1,"os":"pc","plat":1,"uuid":1}""", body.Params.ToJsonString());
        Assert.Equal("abc-device", body.Pairs["deviceid"]);
    }

    [Fact]
    public void An_accepted_login_stores_the_identity_sets_the_balance_creates_the_shop_and_starts_one_heartbeat()
    {
        LoginNet.Instacne.OnLoginSuccess(Accepted("777", 120));

        Assert.Equal(("777", "tok-777", "Player 777"), (_net.Manager.Uid, _net.Manager.Token, _net.Manager.Nickname));
        Assert.Equal(120, _net.Bus.coin_gem);
        Assert.Equal([EventID.OnLoginOver, EventID.RefreshData], _events.Ids);
        // The login event carries 200 for an accepted login; a refused one carries -200.
        Assert.Equal([200], _events.Events[0].Args!);
        Assert.Null(_events.Events[1].Args);
        // The login itself must register the four shop calls, since nothing else in this test
        // does.
        foreach (var url in new[] { NetMap.GetShopInfo, NetMap.CostGem, NetMap.ShopBuy, NetMap.AddGem })
            Assert.NotNull(_net.Manager.RPC[url]);

        var heart = Assert.Single(_net.Heart.mHeartList);
        Assert.Equal(NetMap.Heart_GetInfo, heart.URL);
        Assert.Equal("""{"uuid":"777"}""", heart.Data.ToJsonString());
        Assert.Equal((0f, 2f), (heart.WaitTime, heart.CheckTime));
    }

    [Fact]
    public void A_second_accepted_login_overwrites_identity_and_balance_but_keeps_the_first_heartbeat()
    {
        LoginNet.Instacne.OnLoginSuccess(Accepted("777", 120));
        LoginNet.Instacne.OnLoginSuccess(Accepted("888", 7));

        Assert.Equal("888", _net.Manager.Uid);
        Assert.Equal(7, _net.Bus.coin_gem);
        // The heartbeat goes on sending the first uuid, 777, although the manager now holds 888.
        Assert.Equal("""{"uuid":"777"}""", Assert.Single(_net.Heart.mHeartList).Data.ToJsonString());
        // Two events for each login: the second one is announced in full, like the first.
        Assert.Equal(4, _events.Events.Count);
    }

    /// <summary>
    /// The balance is missing, a text, a fraction, then negative. None of them may be converted or
    /// rounded into a number.
    /// </summary>
    [Theory]
    [InlineData("""{"uid": "5", "token": "t", "nickname": "n"}""")]
    [InlineData("""{"uid": "5", "token": "t", "nickname": "n", "gem": "120"}""")]
    [InlineData("""{"uid": "5", "token": "t", "nickname": "n", "gem": 1.5}""")]
    [InlineData("""{"uid": "5", "token": "t", "nickname": "n", "gem": -3}""")]
    public void An_accepted_login_without_a_usable_gem_balance_keeps_the_balance_and_still_logs_in(string data)
    {
        // A starting balance other than 0 tells a balance that was kept from one that was reset.
        _net.Bus.coin_gem = 30;
        LoginNet.Instacne.OnLoginSuccess(NetWorld.Json(data));

        Assert.Equal(30, _net.Bus.coin_gem);
        Assert.Equal("5", _net.Manager.Uid);
        Assert.Equal([EventID.OnLoginOver, EventID.RefreshData], _events.Ids);
        Assert.Single(_net.Heart.mHeartList);
        Assert.StartsWith("Login reply without a gem balance of 0 or more: ", Assert.Single(_net.Texts(LogLevel.Error)));
    }

    [Fact]
    public void A_refused_login_tells_the_label_and_the_user_and_leaves_the_identity_alone()
    {
        LoginNet.Instacne.OnLoginSuccess(Accepted("777", 120));
        // Drops the events of the accepted login, so only those of the refusal are compared below.
        _events.Events.Clear();

        LoginNet.Instacne.OnLoginError(NetWorld.Json("""{"code": 0, "data": {}, "msg": "账号被封禁"}"""));

        Assert.Equal([EventID.OnLoginOver, EventID.PopuTips], _events.Ids);
        Assert.Equal([-200], _events.Events[0].Args!);
        Assert.Equal(["账号被封禁"], _events.Events[1].Args!);
        Assert.Equal(["Login Error:\n账号被封禁"], _net.Texts(LogLevel.Error));
        // The earlier login stays in force: a refusal clears neither the uid nor the balance.
        Assert.Equal(("777", 120), (_net.Manager.Uid, _net.Bus.coin_gem));
    }

    [Fact]
    public void A_recharge_report_shows_the_award_before_the_balance_changes_then_sets_it_and_redraws()
    {
        _net.Bus.coin_gem = 50;
        // No balance here is -1, so it would show that the listener never ran.
        var balanceAtAward = -1;
        _net.Bus.AddEventListener(EventID.GetAward, _ => balanceAtAward = _net.Bus.coin_gem);

        // gem is the whole new balance and geming the amount shown as the award. The 150 replaces
        // the 50; adding either number to a balance already updated would give a wrong total.
        LoginNet.Instacne.SyncHeart("1", NetWorld.Json("""{"code": 1, "data": {"info": {"gem": 150, "geming": 100}}}"""));

        Assert.Equal([EventID.GetAward, EventID.RefreshData], _events.Ids);
        var award = _events.Events[0].Args!;
        Assert.Equal(LoginNet.AwardMessage, award[0]);
        Assert.Equal("Congratulations on successfully recharging and getting the following items", award[0]);
        Assert.Equal(new ItemInfo(null, 100, true, 0.5f), Assert.Single((List<ItemInfo>)award[1]!));
        // Read inside the award event, the balance is still the old one; it changes only after the
        // listeners have run.
        Assert.Equal(50, balanceAtAward);
        Assert.Equal(150, _net.Bus.coin_gem);
        Assert.Equal(["""{"gem":150,"geming":100}""", "GEM:150"], _net.Texts(LogLevel.Info));
    }

    /// <summary>
    /// An empty object, no data at all and null mean the same: nothing to report, which is no
    /// error.
    /// </summary>
    [Theory]
    [InlineData("""{"code": 1, "data": {}}""")]
    [InlineData("""{"code": 1}""")]
    [InlineData("""{"code": 1, "data": null}""")]
    public void A_heartbeat_with_nothing_to_report_changes_nothing_and_logs_nothing(string reply)
    {
        _net.Bus.coin_gem = 50;
        LoginNet.Instacne.SyncHeart("1", NetWorld.Json(reply));

        Assert.Empty(_events.Events);
        Assert.Empty(_net.Captured.Lines);
        Assert.Equal(50, _net.Bus.coin_gem);
    }

    /// <summary>
    /// Unlike an empty reply, data with something in it must be a full report: info as an object,
    /// with gem and geming both whole numbers that are not negative.
    /// </summary>
    [Theory]
    [InlineData("""{"code": 1, "data": [1]}""")]
    [InlineData("""{"code": 1, "data": {"other": 1}}""")]
    [InlineData("""{"code": 1, "data": {"info": {"gem": 150}}}""")]
    [InlineData("""{"code": 1, "data": {"info": {"gem": "150", "geming": 100}}}""")]
    [InlineData("""{"code": 1, "data": {"info": {"gem": -150, "geming": 100}}}""")]
    [InlineData("""{"code": 1, "data": {"info": {"gem": 150, "geming": -100}}}""")]
    [InlineData("""{"code": 1, "data": {"info": [150, 100]}}""")]
    public void An_unreadable_recharge_report_is_logged_and_skipped(string reply)
    {
        _net.Bus.coin_gem = 50;
        LoginNet.Instacne.SyncHeart("1", NetWorld.Json(reply));

        Assert.Empty(_events.Events);
        // A report is taken whole or not at all: the third case has a good gem of 150 but no
        // geming, and the balance stays 50.
        Assert.Equal(50, _net.Bus.coin_gem);
        Assert.StartsWith("Unreadable recharge report: ", Assert.Single(_net.Texts(LogLevel.Error)));
    }

    /// <summary>
    /// The code is appended to the arrows as it came, and null adds nothing.
    /// </summary>
    [Theory]
    [InlineData("0", "--------------->0")]
    [InlineData("-3", "--------------->-3")]
    [InlineData(null, "--------------->")]
    public void A_rejected_heartbeat_logs_the_arrows_and_logs_in_again(string? code, string line)
    {
        LoginNet.Instacne.SyncHeart(code, NetWorld.Json("""{"code": 0, "msg": "expired"}"""));

        Assert.Equal([line], _net.Texts(LogLevel.Error));
        // The world is not stepped after the rejection, so the new login can be seen still waiting
        // in the send list.
        Assert.Equal(NetMap.Login, Assert.Single(_net.Manager.mSendList).URL);
        // Logging in again is silent on the bus: no login result or tip is raised at this point.
        Assert.Empty(_events.Events);
    }
}
