/*
 * Checks how the heart count is stored, shown, refilled over time and bought with gems. Most tests
 * start from Game, which stores a count before the world is built, then change the HeartSystem or
 * click its buy panel and step frames before reading the label and the preference. The last test
 * runs real exchanges with a loopback service and waits for them with StepUntil. The static
 * instances of SMGameManager and CommonUI are used only after a world exists.
 */
using Wingstep.Engine.Platform;
using NetCore;
using Wingstep.Engine.Storage;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Economy;

[Collection(GameCollection.Name)]
public sealed class HeartSystemTests
{
    /// <summary>
    /// No preferences are passed in, so the count must come from the game's own default. The
    /// fallback of -1 tells a stored 5 from a missing key.
    /// </summary>
    [Fact]
    public void A_first_run_has_five_hearts_in_colour_and_stores_them()
    {
        using var game = new GameWorld();
        game.Step();

        Assert.Equal(5, game.Hearts.heartNum);
        Assert.Equal("<color=#EBFF00>5</color>", game.Hearts.show.Text);
        Assert.Equal(5, game.Preferences.GetInt(HeartSystem.HeartNumKey, -1));
    }

    /// <summary>
    /// Zeroing onetimes makes the single step take one tick before the label is read. With 234
    /// seconds counted, the tick makes 235 and 300 - 235 = 65 remain, shown as 1:5; from 0, 299
    /// remain, shown as 4:59.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, "4 / 5  (4:59)")]   // spending from full starts the countdown at the next frame
    [InlineData(3, 234f, "3 / 5  (1:5)")]  // 65 s left: seconds have no leading zero
    [InlineData(2, 0f, "2 / 5  (4:59)")]
    public void The_countdown_label_shows_the_count_and_the_time_to_the_next_heart(int hearts, float counted, string expected)
    {
        using var game = Game(hearts);
        if (hearts == 5) game.Hearts.ChangeHeart(-1);
        game.Hearts.waitTime = counted;
        game.Hearts.onetimes = 0f;
        game.Step();

        Assert.Equal(expected, game.Hearts.show.Text);
    }

    [Fact]
    public void A_heart_comes_back_after_three_hundred_one_second_ticks_and_at_five_the_countdown_stops()
    {
        using var game = Game(4);
        // Two ticks short of 300: the first 1.1 seconds bring 299, still four hearts, and the next
        // second brings the last tick.
        game.Hearts.waitTime = 298f;
        game.RunSeconds(1.1f);
        Assert.Equal(4, game.Hearts.heartNum);

        game.RunSeconds(1f);
        Assert.Equal(5, game.Hearts.heartNum);
        Assert.Equal("<color=#EBFF00>5</color>", game.Hearts.show.Text);
        Assert.Equal(0f, game.Hearts.waitTime);
        Assert.Equal(5, game.Preferences.GetInt(HeartSystem.HeartNumKey));
    }

    /// <summary>
    /// 7 - 1 = 6 stays above five after a spend, and 2 + 15 = 17 is not cut down to five. The 1.5
    /// seconds give a tick the chance to write a countdown over the label.
    /// </summary>
    [Theory]
    [InlineData(7, -1, 6, "<color=#EBFF00>6</color>")]
    [InlineData(2, 15, 17, "<color=#EBFF00>17</color>")]
    public void At_five_or_more_the_count_shows_in_colour_without_a_countdown(int hearts, int change, int expected, string label)
    {
        using var game = Game(hearts);
        Assert.True(game.Hearts.ChangeHeart(change));
        game.RunSeconds(1.5f);

        Assert.Equal(expected, game.Hearts.heartNum);
        Assert.Equal(label, game.Hearts.show.Text);
    }

    [Fact]
    public void The_buy_panel_offers_five_packs_at_four_gems_a_heart()
    {
        using var game = Game(5);
        // In each row of this list, child 2 is the label with the hearts and child 3 the buy
        // button, whose first child shows the price. Reordering them breaks these index paths.
        var list = game.Hearts.buyPanel!.Children[0].Children[0];

        var offers = Enumerable.Range(0, 5).Select(i => (
            Hearts: list.Children[i].Children[2].GetComponent<Wingstep.Engine.Ui.Label>()!.Text,
            Price: list.Children[i].Children[3].Children[0].GetComponent<Wingstep.Engine.Ui.Label>()!.Text));

        Assert.Equal([("X 3", "12"), ("X 6", "24"), ("X 9", "36"), ("X 12", "48"), ("X 15", "60")], offers);
    }

    [Fact]
    public void Too_few_gems_for_a_pack_open_the_shop_and_change_nothing_and_enough_spend_them_and_add_the_hearts_at_once()
    {
        using var game = Game(1);
        var bus = SMGameManager.instance!;
        var buy = game.Hearts.buyPanel!.Children[0].Children[0].Children[0].Children[3];
        game.Hearts.buyPanel.SetActive(true);
        game.Step();

        // The first pack gives 3 hearts for 3 * 4 = 12 gems, so 11 is one short and 12 just
        // enough.
        bus.coin_gem = 11;
        game.Click(buy);
        Assert.Equal(1, game.Hearts.heartNum);
        Assert.True(CommonUI.instance!.shopView.ShopPanel!.ActiveSelf);

        // Closed again, so that the later check proves that the second click did not open the
        // shop.
        CommonUI.instance.shopView.CloseShop();
        bus.coin_gem = 12;
        game.Click(buy);
        Assert.Equal(4, game.Hearts.heartNum);
        Assert.False(CommonUI.instance.shopView.ShopPanel!.ActiveSelf);
        Assert.True(game.Hearts.buyPanel.ActiveSelf);
        Assert.Contains(game.LogLines.Lines, l => l.Text.Contains(NetMap.CostGem, StringComparison.Ordinal) && l.Text.Contains("\"gem\": 12", StringComparison.Ordinal));
        // The balance is the service's to set.
        Assert.Equal(12, bus.coin_gem);
    }

    // Through real exchanges with a service that holds 30 gems while the game was told 100: a spend of 24 gets no
    // answer (two failed sends), then one of 36 is refused with the balance the service holds. Each spend's hearts
    // follow its own answer: the refusal must not take the unanswered spend's.
    [Fact]
    public void Each_spend_keeps_or_gives_back_its_own_hearts_and_a_refusal_shows_the_services_balance()
    {
        var balance = 30;
        // Keeps the check of the balance and its subtraction together, should two requests be
        // handled at once.
        var gate = new Lock();
        using var server = new LoopbackServer(request =>
        {
            if (request.Target == "/login") return Reply("""{"code": 1, "data": {"uid": "7", "token": "t", "nickname": "n", "gem": 100}}""");
            if (request.Target != "/gem/cost") return Reply("""{"code": 1, "data": {}}""");
            var gem = (int)RequestBody.Read(request, aes: false).Params["gem"]!;
            // The spend of 24 fails on each send, so its retry fails too and the hearts stay
            // without an answer.
            if (gem == 24) return new ServerReply.Answer(500, [], Reason: "Internal Server Error");
            lock (gate)
            {
                if (gem > balance) return Reply($$$"""{"code": 0, "data": {"gem": {{{balance}}}}, "msg": "Not enough gems."}""");
                balance -= gem;
                return Reply($$$"""{"code": 1, "data": {"gem": {{{balance}}}}}""");
            }
        });
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(HeartSystem.HeartNumKey, 1);
        using var game = new GameWorld(preferences: preferences);
        game.World.Platform.Reachability = new HeadlessNetworkReachability();
        DeploymentSettings.Current = new DeploymentSettings { ServiceBaseAddress = server.BaseAddress };
        var bus = SMGameManager.instance!;
        StepUntil(game, () => bus.coin_gem == 100, "login");
        game.WaitForStartScreen();
        var offers = game.Hearts.buyPanel!.Children[0].Children[0];
        game.Hearts.buyPanel.SetActive(true);
        game.Step();
        // The number is the total of sends so far: the unanswered spend makes 2, the refused one
        // then makes 3. The client list must be empty as well, because a recorded request alone
        // does not show that the game has handled its answer.
        void Spent(int requests) => StepUntil(game, () => server.Requests.Count(r => r.Target == "/gem/cost") == requests
            && game.World.FindComponent<HttpManager>()!.listClient.Count == 0, $"answer to spend request {requests}");

        game.Click(offers.Children[1].Children[3]);
        Spent(2);
        Assert.Equal((1 + 6, 100), (game.Hearts.heartNum, bus.coin_gem));
        game.Click(offers.Children[2].Children[3]);
        // The 9 hearts arrive with the click, making 16, before an answer is awaited. The refusal
        // then takes back those 9 and leaves 7.
        Assert.Equal(1 + 6 + 9, game.Hearts.heartNum);
        Spent(3);

        Assert.Equal(1 + 6, game.Hearts.heartNum);
        Assert.Equal(1 + 6, preferences.GetInt(HeartSystem.HeartNumKey));
        Assert.Equal(30, bus.coin_gem);
        Assert.Equal("30", game.World.Find("gemLabel")!.RequireComponent<Wingstep.Engine.Ui.Label>().Text);
    }

    private static ServerReply Reply(string json) => LoopbackServer.Ok(TestWire.EncodeReply(json, false));

    /// <summary>
    /// Frames advance the game, but the server answers in real time, so the limit uses the real
    /// clock and the short sleep leaves the server time to work. A lost answer throws instead of
    /// hanging the test.
    /// </summary>
    private static void StepUntil(GameWorld game, Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"No {what} within 20 s.");
            game.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The count must be stored before the world is built, so that the HeartSystem finds it at its
    /// start. The caller has to dispose the returned world.
    /// </summary>
    private static GameWorld Game(int hearts)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(HeartSystem.HeartNumKey, hearts);
        var game = new GameWorld(preferences: preferences);
        game.WaitForStartScreen();
        return game;
    }
}
