using System.Text.Json;
using Microsoft.Playwright;
using Wingstep.Game.Tracing;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Account;

/// <summary>The payment page the shop opens, paid in a real browser, with the award arriving in the game and its trace.</summary>
[Collection(GameClientCollection.Name)]
public sealed class PaymentPageBrowserTests
{
    private const string Chromium = "/usr/bin/chromium";

    [SkippableFact]
    public async Task A_pack_paid_in_the_browser_reaches_the_game_as_an_award()
    {
        Skip.IfNot(File.Exists(Chromium), $"No browser at {Chromium} (the Debian package chromium).");
        await using var service = await TestService.StartAsync(WireMode.Aes);
        using var game = new OnlineGame(service);
        var traced = new MemoryStream();
        using var trace = new GameTrace(game.World, traced);
        game.StartAndLogIn();
        ShopNet.Instacne.StartPay(1);
        game.StepUntil(() => game.Opener.Opened.Count > 0);
        var address = Assert.Single(game.Opener.Opened);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Headless = true });
        var page = await browser.NewPageAsync();
        await page.GotoAsync(address);
        Assert.Equal(game.Manager.Uid, await page.InnerTextAsync("#account"));
        await page.ClickAsync("#pay-3");
        Assert.Contains("1150 gems were added", await page.InnerTextAsync("#done"));

        game.StepUntil(() => game.Count(EventID.GetAward) == 1);

        var award = game.Events.Single(e => e.Id == EventID.GetAward).Args!;
        Assert.Equal(1150, Assert.Single((List<ItemInfo>)award[1]!).Num);
        game.StepUntil(() => game.Bus.coin_gem == 1150);

        // Closed here so every line is in; the using above covers a failure before this.
        trace.Dispose();
        var events = System.Text.Encoding.UTF8.GetString(traced.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .ToList();
        bool Is(JsonElement e, string name, string field, string value) =>
            e.GetProperty("event").GetString() == name && e.GetProperty(field).ToString() == value;
        Assert.Single(events, e => Is(e, "bus", "name", "GetAward"));
        var awarded = events.FindIndex(e => Is(e, "bus", "name", "GetAward"));
        var credited = events.FindIndex(e => Is(e, "gem", "gem", "1150"));
        // The award is shown before the balance changes.
        Assert.True(credited > awarded, $"The trace has the award at line {awarded} and the new balance at line {credited}.");
    }

    [SkippableFact]
    public async Task A_player_opens_the_shop_picks_a_pack_pays_in_the_browser_and_sees_the_award_and_the_new_balance()
    {
        Skip.IfNot(File.Exists(Chromium), $"No browser at {Chromium} (the Debian package chromium).");
        await using var service = await TestService.StartAsync(WireMode.Plain);
        using var game = new OnlineGame(service, wholeScene: true);
        var traced = new MemoryStream();
        using var trace = new GameTrace(game.World, traced);
        void Frame()
        {
            game.Step();
            trace.AfterFrame();
        }
        var screens = game.World.FindComponent<UIManager>()!;
        FrameStepping.StepUntil(game.Manager, Frame, () => !screens.loadingUI.ActiveSelf && game.Count(EventID.OnLoginOver) == 1, 10_000);

        game.Click(screens.shopBtn);
        var shop = CommonUI.instance!.shopView;
        FrameStepping.StepUntil(game.Manager, Frame, () => shop.gooditems.Count(c => c.ActiveSelf) == 6, 10_000);
        Frame();
        game.Click(shop.gooditems[2]);
        FrameStepping.StepUntil(game.Manager, Frame, () => game.Opener.Opened.Count > 0, 10_000);
        var address = Assert.Single(game.Opener.Opened);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Headless = true });
        var page = await browser.NewPageAsync();
        await page.GotoAsync(address);
        await page.ClickAsync("#pay-3");
        Assert.Contains("1150 gems were added", await page.InnerTextAsync("#done"));

        var panel = CommonUI.instance.awardPanel;
        FrameStepping.StepUntil(game.Manager, Frame, () => panel.GameObject.ActiveSelf && shop.gen.Text == "1150", 10_000);
        Frame();
        Assert.Equal("1150", panel.items[0].GetComponent<Item>()!.num.Text);

        trace.Dispose();
        var lines = System.Text.Encoding.UTF8.GetString(traced.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int Line(string fields) => Array.FindIndex(lines, l => l.EndsWith(fields, StringComparison.Ordinal));
        var award = Line("\"event\":\"bus\",\"name\":\"GetAward\"}");
        var shown = Line("\"event\":\"ui\",\"name\":\"awardPanel\",\"shown\":true}");
        var label = Line("\"event\":\"label\",\"name\":\"gemLabel\",\"text\":\"1150\"}");
        Assert.True(award >= 0 && shown > award && label > award, $"award at line {award}, panel shown at {shown}, gem label at {label}");
    }
}
