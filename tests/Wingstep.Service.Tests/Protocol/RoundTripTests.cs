/*
 * Plays the game's part against a running service: login, shop list, spending and adding gems,
 * orders, and the heartbeat that picks up payments. Replies are read as JSON, where code 1 means
 * done and code 0 refused, with msg giving the reason and data the result. Tests that take a
 * WireMode make the same assertions in both, so the encoding must not change an outcome. Payments
 * are made on the web page and then collected through /sync/payresult, and a fresh login shows the
 * balance that was really stored.
 */
using System.Net;
using System.Text.Json.Nodes;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

/// <summary>The game's requests against the real service, in both encodings.</summary>
public sealed class RoundTripTests
{
    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task Login_creates_the_account_then_finds_it_with_a_new_token(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        var first = service.Client("device-a");
        var created = await first.LoginAsync();
        Assert.Equal(0, (int)created["gem"]!);
        Assert.False(string.IsNullOrEmpty((string?)created["nickname"]));
        Assert.True(long.TryParse((string)created["uid"]!, out _));

        // A second client object for the same device keeps the first one's token intact, so the
        // old and the new token can both be tried below.
        var again = service.Client("device-a");
        var found = await again.LoginAsync();
        Assert.Equal((string)created["uid"]!, (string)found["uid"]!);
        Assert.Equal((string)created["nickname"]!, (string)found["nickname"]!);
        Assert.NotEqual((string)created["token"]!, (string)found["token"]!);

        // The first token was replaced by the second login.
        Assert.Equal(0, (int)(await first.PostForAccountAsync("/shop/list"))["code"]!);
        Assert.Equal(1, (int)(await again.PostForAccountAsync("/shop/list"))["code"]!);

        // The device name decides the account, so another name must lead to another uid.
        var other = await service.Client("device-b").LoginAsync();
        Assert.NotEqual((string)created["uid"]!, (string)other["uid"]!);
    }

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task Shop_list_holds_at_least_five_packs_with_the_six_members(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        var client = await service.LoggedInClientAsync("device-a");

        var reply = await client.PostForAccountAsync("/shop/list");

        Assert.Equal(1, (int)reply["code"]!);
        var list = reply["data"]!["list"]!.AsArray();
        Assert.True(list.Count >= 5);
        foreach (var pack in list.Select(p => p!.AsObject()))
        {
            // The comparison includes the order of the members, so adding, renaming or moving one
            // in the reply fails here.
            Assert.Equal(["id", "appid", "type", "price", "gem", "productid"], pack.Select(m => m.Key));
            Assert.True((int)pack["gem"]! > 0);
            // The cast needs a JSON number; a price sent as text would throw.
            Assert.True((double)pack["price"]! > 0);
            Assert.False(string.IsNullOrEmpty((string?)pack["productid"]));
        }
    }

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task Spending_within_the_balance_is_applied_and_beyond_it_refused(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        var client = await service.LoggedInClientAsync("device-a");
        Assert.Equal(100, (int)(await client.AddAsync(100))["data"]!["gem"]!);

        var within = await client.CostAsync(30);
        Assert.Equal(1, (int)within["code"]!);
        Assert.Equal(70, (int)within["data"]!["gem"]!);

        // 71 is one more than the 70 left, the smallest spend that must fail. The refusal still
        // carries the balance, so the game can show the right figure.
        var beyond = await client.CostAsync(71);
        Assert.Equal(0, (int)beyond["code"]!);
        Assert.Contains("Not enough gems", (string)beyond["msg"]!);
        Assert.Equal(70, (int)beyond["data"]!["gem"]!);

        // The new login shows that the refused spend was not stored. Spending exactly 70 then
        // tests the other side of the limit: the whole balance may go, down to 0.
        var relogin = service.Client("device-a");
        Assert.Equal(70, (int)(await relogin.LoginAsync())["gem"]!);
        Assert.Equal(0, (int)(await relogin.CostAsync(70))["data"]!["gem"]!);
    }

    /// <summary>
    /// Sandbox and encoding are crossed, since only the sandbox flag may decide whether gems are
    /// added.
    /// </summary>
    [Theory]
    [InlineData(WireMode.Plain, true)]
    [InlineData(WireMode.Plain, false)]
    [InlineData(WireMode.Aes, true)]
    [InlineData(WireMode.Aes, false)]
    public async Task Adding_gems_works_only_on_a_sandbox(WireMode mode, bool sandbox)
    {
        await using var service = await TestService.StartAsync(mode, sandbox);
        var client = await service.LoggedInClientAsync("device-a");

        var reply = await client.AddAsync(25);

        if (sandbox)
        {
            Assert.Equal(1, (int)reply["code"]!);
            Assert.Equal(25, (int)reply["data"]!["gem"]!);
        }
        else
        {
            Assert.Equal(0, (int)reply["code"]!);
            Assert.Contains("sandbox", (string)reply["msg"]!);
        }

        // The stored balance is read again because a refused request could still have added its 25
        // gems.
        Assert.Equal(sandbox ? 25 : 0, (int)(await service.Client("device-a").LoginAsync())["gem"]!);
    }

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task A_payment_on_the_page_is_reported_exactly_once(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        var client = await service.LoggedInClientAsync("device-a");
        var heartbeat = new JsonObject { ["uuid"] = client.Uid };
        // Nothing is waiting before the payment, so the report found later must come from it.
        Assert.Empty((await client.PostAsync("/sync/payresult", heartbeat))["data"]!.AsObject());

        var page = await service.Http.GetStringAsync(TestService.PagePath(client.Uid!));
        Assert.Contains("name=\"packid\" value=\"2\"", page);
        using var paid = await service.PayOnPageAsync(client.Uid!, "2");
        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);
        Assert.Contains("Payment done", await paid.Content.ReadAsStringAsync());

        var report = await client.PostAsync("/sync/payresult", heartbeat);
        Assert.Equal(1, (int)report["code"]!);
        // Here geming is the amount paid and gem the balance; they agree only because the account
        // started at 0. The test with two payments tells them apart.
        Assert.Equal(550, (int)report["data"]!["info"]!["geming"]!);
        Assert.Equal(550, (int)report["data"]!["info"]!["gem"]!);
        // Fetching the report used it up, so the same heartbeat now comes back empty.
        Assert.Empty((await client.PostAsync("/sync/payresult", heartbeat))["data"]!.AsObject());
        // The payment itself made the credit. If reporting it credited the gems again, this would
        // be 1100.
        Assert.Equal(550, (int)(await service.Client("device-a").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task Two_payments_are_reported_oldest_first_with_the_balance_at_report_time()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var client = await service.LoggedInClientAsync("device-a");
        foreach (var pack in new[] { "1", "2" })
        {
            // The reply is only disposed, not checked; a failed payment would show in the balance
            // after the spend: 100 + 550 - 50 = 600.
            using var _ = await service.PayOnPageAsync(client.Uid!, pack);
        }

        // A spend between the payment and its report must not be undone by the reported balance.
        Assert.Equal(600, (int)(await client.CostAsync(50))["data"]!["gem"]!);

        var heartbeat = new JsonObject { ["uuid"] = client.Uid };
        // One heartbeat delivers one payment, so two are needed, and their order is what the test
        // compares.
        var first = (await client.PostAsync("/sync/payresult", heartbeat))["data"]!["info"]!;
        var second = (await client.PostAsync("/sync/payresult", heartbeat))["data"]!["info"]!;
        // The first payment alone brought the balance to 100, yet its report says 600: the balance
        // is read when the report is made, not kept with the payment.
        Assert.Equal((100, 600), ((int)first["geming"]!, (int)first["gem"]!));
        Assert.Equal((550, 600), ((int)second["geming"]!, (int)second["gem"]!));
        Assert.Empty((await client.PostAsync("/sync/payresult", heartbeat))["data"]!.AsObject());
    }

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task Shop_buy_opens_an_order_for_a_known_pack_only(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        var client = await service.LoggedInClientAsync("device-a");

        var order = await client.PostForAccountAsync("/shop/buy", new JsonObject { ["id"] = 3 });
        Assert.Equal(1, (int)order["code"]!);
        Assert.Equal(3, (int)order["data"]!["id"]!);
        Assert.False(string.IsNullOrEmpty((string?)order["data"]!["orderid"]));

        // No pack has the id 99, and the message must name it so that the refusal can be traced to
        // the request.
        var unknown = await client.PostForAccountAsync("/shop/buy", new JsonObject { ["id"] = 99 });
        Assert.Equal(0, (int)unknown["code"]!);
        Assert.Contains("99", (string)unknown["msg"]!);
    }

    [Theory]
    [InlineData("/account/create")]
    [InlineData("/account/updatepwd")]
    public async Task Account_operations_are_refused_with_a_message(string path)
    {
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var client = await service.LoggedInClientAsync("device-a");

        // The caller is properly logged in, so the refusal comes from the operation itself. Only
        // the presence of a message is checked, which leaves its wording free to change.
        var reply = await client.PostForAccountAsync(path);

        Assert.Equal(0, (int)reply["code"]!);
        Assert.False(string.IsNullOrEmpty((string?)reply["msg"]));
    }
}
