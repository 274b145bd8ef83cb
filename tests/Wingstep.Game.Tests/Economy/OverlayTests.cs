/*
 * Each test starts a world with Started, raises events on SMGameManager.instance with their
 * arguments in an array, and reads what the overlay then shows. The handlers run inside
 * BroadcastEvent, so several checks follow without a step; frames are stepped where time must pass
 * or a screen must be laid out. Shop cells, tips and award items are kept for reuse, so the checks
 * look at object identity and hidden state as well as text.
 */
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Tests.Economy;

/// <summary>The overlay of the real scene: the shop window, the ID label, toast tips and the award panel, driven through the event bus.</summary>
[Collection(GameCollection.Name)]
public sealed class OverlayTests
{
    /// <summary>
    /// Ids count from 1 by position and the price is a hundredth of the gems: 350 in third place
    /// gives id 3, price 3.5 and product gem.350.
    /// </summary>
    private static List<GoodsInfo> Packs(params int[] gems) =>
        [.. gems.Select((g, i) => new GoodsInfo(i + 1, "540000", 1, g / 100.0, g, "gem." + g))];

    [Fact]
    public void A_shorter_pack_list_reuses_the_first_cells_and_hides_the_rest_and_a_reused_cell_buys_only_its_pack()
    {
        using var game = Started();
        var shop = CommonUI.instance!.shopView;
        var bus = SMGameManager.instance!;
        var opener = (HeadlessUrlOpener)game.World.Platform.UrlOpener;
        HttpManager.Instance!.Uid = "42";
        game.Click(game.Screens.shopBtn);
        Assert.True(shop.ShopPanel!.ActiveSelf);

        bus.BroadcastEvent(EventID.RefreshShop, [Packs(10, 60, 300, 680, 1280, 3280)]);
        // Copied, because the comparison after the second refresh needs the list as it was after
        // the first.
        var cells = shop.gooditems.ToList();
        bus.BroadcastEvent(EventID.RefreshShop, [Packs(20, 70, 350, 700)]);
        game.Step();

        Assert.Equal(cells, shop.gooditems);
        Assert.All(cells, c => Assert.True(c.Exists));
        Assert.Equal([true, true, true, true, false, false], cells.Select(c => c.ActiveSelf));
        Assert.Equal(["20", "70", "350", "700"], cells.Take(4).Select(c => c.RequireComponent<GoodsItem>().Item.num.Text));
        Assert.Equal(["0.2", "0.7", "3.5", "7"], cells.Take(4).Select(c => c.RequireComponent<GoodsItem>().money.Text));

        var second = cells[1].RequireComponent<GoodsItem>();
        // Filling a cell again must replace its listener; a second one would let a click act for
        // the earlier pack too.
        Assert.Equal(1, second.buy.ListenerCount);
        game.Click(cells[1]);
        Assert.Equal(2, second.goodsInfo!.id);
        // The page opens with the form token the service issues for it.
        Assert.Contains(HttpManager.Instance!.mSendList, m => m.URL == NetMap.PayPage);
        // The answer is handed over directly, so the address can be checked without waiting for a
        // service.
        ShopNet.Instacne.OnPayPageSuccess(new System.Text.Json.Nodes.JsonObject { ["formtoken"] = "9.ab.cd" });
        Assert.Equal([ShopNet.PayPageAddress("42", "9.ab.cd")], opener.Opened);
    }

    [Fact]
    public void A_refresh_without_a_list_keeps_the_cells_and_still_redraws_the_gem_label()
    {
        using var game = Started();
        var shop = CommonUI.instance!.shopView;
        var bus = SMGameManager.instance!;
        bus.BroadcastEvent(EventID.RefreshShop, [Packs(10, 60)]);

        bus.coin_gem = 77;
        // The array holds one null in the place of the list: both cells stay active, while the
        // label takes up the 77 set just before.
        bus.BroadcastEvent(EventID.RefreshShop, [null]);

        Assert.Equal(2, shop.gooditems.Count(c => c.ActiveSelf));
        Assert.Equal("77", shop.gen.Text);

        // Every gem label follows the balance once the service's answer asks them to redraw.
        bus.SaveGameData();
        Assert.Equal("77", game.Screens.header.FindChild("gemChip")!.FindChild("gemLabel")!.RequireComponent<Label>().Text);
    }

    /// <summary>
    /// The overlay outlives the load of Main, so the label is still on the same object. Both rows
    /// have the Uid 555, so the failure text must come from the result code and not from a missing
    /// account.
    /// </summary>
    [Theory]
    [InlineData(200, "ID:555")]
    [InlineData(-200, "Login Failed")]
    public void The_id_label_waits_for_the_login_and_then_shows_the_account_or_the_failure(int result, string expected)
    {
        using var game = Started();
        var overlay = CommonUI.instance!;
        overlay.ID.Text = "";
        game.World.Scenes.LoadNow("Main");
        game.Step();
        Assert.Same(overlay, CommonUI.instance);
        HttpManager.Instance!.Uid = "555";

        SMGameManager.instance!.BroadcastEvent(EventID.OnLoginOver, [result]);

        Assert.Equal(expected, overlay.ID.Text);
    }

    [Fact]
    public void Three_tips_at_once_show_together_fade_after_a_second_and_the_next_three_reuse_them()
    {
        using var game = Started();
        var bus = SMGameManager.instance!;
        var tips = new List<TipsItem>();
        foreach (var text in new[] { "one", "two", "three" }) bus.BroadcastEvent(EventID.PopuTips, [text]);
        game.Step();
        game.World.FindComponents(tips);
        Assert.Equal(3, tips.Count(t => t.GameObject.ActiveSelf));
        Assert.Equal(["one", "two", "three"], tips.Select(t => t.text.Text));

        // With a fade from 1 to 2 seconds, 1.5 seconds is halfway, hence an opacity near 0.5.
        // Another 0.6 seconds pass its end, and the tips are then inactive and back in the pool.
        game.RunSeconds(1.5f);
        Assert.All(tips, t => Assert.InRange(t.GameObject.RequireComponent<Widget>().EffectiveOpacity, 0.4f, 0.6f));
        game.RunSeconds(0.6f);
        Assert.All(tips, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.Equal(3, CommonUI.instance!.tipsPool.pool.Count);

        foreach (var text in new[] { "four", "five", "six" }) bus.BroadcastEvent(EventID.PopuTips, [text]);
        var after = new List<TipsItem>();
        game.World.FindComponents(after);
        // The same three objects must return, in whatever order the world lists them, so both
        // lists are sorted by hash code first. The empty pool shows that all three were taken from
        // it.
        Assert.Equal(tips.OrderBy(t => t.GetHashCode()), after.OrderBy(t => t.GetHashCode()));
        Assert.Empty(CommonUI.instance.tipsPool.pool);
    }

    [Fact]
    public void Awards_in_a_row_wait_their_turn_and_a_shorter_one_hides_the_cells_it_does_not_use()
    {
        using var game = Started();
        var bus = SMGameManager.instance!;
        var panel = CommonUI.instance!.awardPanel;
        // The second award is raised while the first is open and must not overwrite it. The flag
        // of an item decides whether its number has a background, and the last value is the scale
        // of its cell.
        bus.BroadcastEvent(EventID.GetAward, ["two items", new List<ItemInfo> { new(null, 100, true, 0.5f), new(null, 5, false, 0.5f) }]);
        bus.BroadcastEvent(EventID.GetAward, ["one item", new List<ItemInfo> { new(null, 300, true, 0.5f) }]);
        game.Step();

        Assert.Equal("two items", panel.msg.Text);
        Assert.Equal([true, true], panel.items.Select(c => c.ActiveSelf));
        Assert.False(panel.items[1].RequireComponent<Item>().numBg.ActiveSelf);
        Assert.Equal(0.5f, panel.items[0].Transform.LocalScale.X);

        // Closing the first award shows the waiting one at once, so the panel stays active. Its
        // single item fills cell 0, and cell 1 is hidden.
        game.Click(panel.Sure.GameObject);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("one item", panel.msg.Text);
        Assert.Equal("300", panel.items[0].RequireComponent<Item>().num.Text);
        Assert.Equal([true, false], panel.items.Select(c => c.ActiveSelf));

        // With no award waiting, closing hides the panel. The null list afterwards shows the text
        // alone and keeps both cells for reuse.
        game.Click(panel.AnyClose.GameObject);
        Assert.False(panel.GameObject.ActiveSelf);

        bus.BroadcastEvent(EventID.GetAward, ["only words", null]);
        Assert.Equal("only words", panel.msg.Text);
        Assert.Equal(2, panel.items.Count);
    }

    [Fact]
    public void A_toast_lies_on_an_opaque_backing_clear_of_every_button_of_the_start_game_over_and_selection_screens()
    {
        using var game = Started();
        // Raises a toast on the current screen and compares its backing with the buttons found
        // there. The 2.1 seconds at the end let it fade out, so that it is gone before the next
        // screen is checked.
        void AssertClear(string screen)
        {
            SMGameManager.instance!.BroadcastEvent(EventID.PopuTips, ["Your best of 25 counts on the online board, at number 3."]);
            game.Step();
            var tips = new List<TipsItem>();
            game.World.FindComponents(tips);
            var backing = tips[^1].GameObject.RequireComponent<Image>();
            Assert.Equal(1f, backing.Color.A);
            var buttons = new List<Button>();
            game.World.FindComponents(buttons);
            // Buttons that stretch over the whole screen are a popup's backdrop, not something to press.
            foreach (var button in buttons.Where(b => !b.Stretch))
            {
                Assert.False(Overlap(backing.Rect, button.Rect), $"{screen}: the toast covers '{button.GameObject.Name}'.");
            }
            game.RunSeconds(2.1f);
        }

        AssertClear("start screen");
        game.Screens.ShowGameOverUI();
        AssertClear("game over");
        game.World.Scenes.Load(Wingstep.Game.Scenes.CharacterSelectionScene.Name);
        game.Step(2);
        AssertClear("selection");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: for X 0 with width
    /// 10 against X 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static GameWorld Started()
    {
        var game = new GameWorld();
        game.WaitForStartScreen();
        return game;
    }
}
