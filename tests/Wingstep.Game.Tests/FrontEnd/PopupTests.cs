/*
 * Checks that an open popup keeps key presses and clicks from the game behind it. Open brings a
 * popup up by its control, by the back key or by a broadcast award, and the tests then send Space,
 * Escape or presses at chosen window points. On the start screen, nothing got through if GameState
 * is still Prepare and the hearts still number 5; during a run, if isTouched stays false.
 * DialogAlertService shows the question about leaving inside the game world, where a test can
 * count it.
 */
using System.Numerics;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Tests.FrontEnd;

/// <summary>The dimmed popups of the game scene against the keyboard: Space stays behind them, Escape closes them first.</summary>
[Collection(GameCollection.Name)]
public sealed class PopupTests
{
    private static readonly InputSample Space = new(default, false, TapPressed: true);
    private static readonly InputSample Escape = new(default, false, BackPressed: true);

    // Each popup and the control that opens it ("bus" raises an award instead).
    public static TheoryData<string, string> Popups => new()
    {
        { "buyPanel", "buyHeartsBtn" },
        { "ShopPanel", "shopBtn" },
        { "settingsUI", "settingsBtn" },
        { "awardPanel", "bus" },
        { "storeUI", "iapPurchaseBtn" },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Space_under_an_open_popup_starts_nothing_and_escape_closes_the_popup_before_asking_to_leave(string popupName, string opener)
    {
        using var game = new GameWorld();
        var dialogs = new DialogAlertService(game.World);
        game.World.Platform.Alerts = dialogs;
        game.WaitForStartScreen();
        Open(game, opener);
        var popup = game.World.Find(popupName)!;
        Assert.True(popup.ActiveInHierarchy);

        game.Step(1, Space);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.Equal(5, game.Hearts.heartNum);

        // Escape works from the top down: the first press closes the popup without a question, the
        // second asks about leaving, and the third dismisses that question without quitting.
        game.Step(1, Escape);
        Assert.False(popup.ActiveInHierarchy);
        Assert.Empty(dialogs.Open);

        game.Step(1, Escape);
        Assert.Single(dialogs.Open);
        game.Step(1, Escape);
        Assert.Empty(dialogs.Open);
        Assert.False(game.World.QuitRequested);

        // With nothing open the same key does start a game, which shows that it was the popup that
        // held it back before.
        game.Step(1, Space);
        Assert.Equal(GameState.Playing, game.Game.GameState);
    }

    // A wide window has bars left and right of the portrait screen, a narrow one above and below; window pixels.
    public static TheoryData<int, int, string, string> PopupsInWideAndNarrowWindows()
    {
        var data = new TheoryData<int, int, string, string>();
        // The portrait screen is 9:16. At 1280x720 it is 405 wide, with bars of about 437 on each
        // side; at 360x900 it is 640 high, with bars of 130 above and below.
        foreach (var (width, height) in new[] { (1280, 720), (360, 900) })
        {
            foreach (var (popup, opener) in new[] { ("settingsUI", "settingsBtn"), ("ShopPanel", "shopBtn"), ("buyPanel", "buyHeartsBtn"), ("rewardUI", "dailyRewardBtn"), (DialogAlertService.DialogName, "back") })
                data.Add(width, height, popup, opener);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PopupsInWideAndNarrowWindows))]
    public void A_press_beside_an_open_popup_in_a_wide_or_narrow_window_reaches_nothing_behind_it(int width, int height, string popupName, string opener)
    {
        using var game = new GameWorld();
        var dialogs = new DialogAlertService(game.World);
        game.World.Platform.Alerts = dialogs;
        game.World.Screen = new ScreenSize(width, height);
        game.WaitForStartScreen();
        Open(game, opener);
        var popup = game.World.Find(popupName)!;
        var hitsBehind = 0;

        // Points 60 or 40 px from the window's edge lie well inside those bars, and the first
        // check in the loop proves it for each.
        Vector2[] beside = width > height
            ? [new(60f, height / 2f), new(width - 60f, height / 2f)]
            : [new(width / 2f, 40f), new(width / 2f, height - 40f)];
        foreach (var point in beside)
        {
            Assert.False(game.World.Ui.WindowToReference(point) is { X: >= 0f and <= 1080f, Y: >= 0f and <= 1920f }, "The press must land beside the portrait screen.");
            game.Step(1, new InputSample(point, PointerHeld: true));
            // Read right after the press frame, since it tells whether the interface caught that
            // press. If it did not, the press was free to reach the scene behind.
            if (!game.World.Input.PressedOverUi) hitsBehind++;
            game.Step(1, new InputSample(point, PointerHeld: false));
        }
        game.Step(1, Space);

        Assert.Equal(0, hitsBehind);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.Equal(5, game.Hearts.heartNum);
        Assert.True(popup.ActiveInHierarchy);
    }

    // The award panel closes on a press anywhere: that press must not also reach the start screen behind it, on
    // the PLAY button or in the bars beside the portrait screen.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 900)]
    public void A_click_that_closes_the_award_panel_starts_no_game_wherever_it_lands(int width, int height)
    {
        using var game = new GameWorld();
        game.World.Screen = new ScreenSize(width, height);
        game.WaitForStartScreen();
        var panel = CommonUI.instance!.awardPanel.GameObject;
        // Converted to window pixels, because the input is given in them. The two corner points
        // used with it fall in the bars at 1280x720 and 360x900, but on the portrait screen itself
        // at 540x960, which has no bars.
        var play = game.World.Ui.ReferenceToWindow(game.World.Find("goBtn")!.RequireComponent<Button>().Rect.Center);

        foreach (var point in new[] { play, new Vector2(4f, 4f), new Vector2(width - 4f, height - 4f) })
        {
            // Each point needs a newly opened panel, since the click before has closed it.
            Open(game, "bus");
            Assert.True(panel.ActiveInHierarchy);
            game.Step(1, new InputSample(point, PointerHeld: true));
            game.Step(1, new InputSample(point, PointerHeld: false));
            Assert.False(panel.ActiveInHierarchy);
        }
        // Leaves time for a game that starts with a delay to show.
        game.RunSeconds(1f);

        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.Equal(5, game.Hearts.heartNum);
    }

    [Fact]
    public void Space_does_not_jump_while_the_shop_is_open_over_a_run_and_jumps_again_once_it_is_closed()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        game.Click(game.World.Find("gemShopBtn")!);
        var shop = CommonUI.instance!.shopView.ShopPanel!;
        Assert.True(shop.ActiveInHierarchy);

        game.Step(1, Space);
        Assert.False(game.Player.isTouched);

        // This Escape is used up by closing the shop; the Space of the next frame reaches the
        // player again.
        game.Step(1, Escape);
        Assert.False(shop.ActiveInHierarchy);
        game.Step(1, Space);
        Assert.True(game.Player.isTouched);
    }

    [Fact]
    public void The_reward_popup_holds_the_back_key_while_it_counts_and_closes_on_it_once_done()
    {
        using var game = new GameWorld();
        var dialogs = new DialogAlertService(game.World);
        game.World.Platform.Alerts = dialogs;
        game.WaitForStartScreen();
        game.Click(game.World.Find("dailyRewardBtn")!);
        var popup = game.Screens.rewardUI;
        Assert.True(popup.ActiveInHierarchy);

        // The popup has just begun to count. It neither closes nor lets the back key through to
        // the question about leaving.
        game.Step(1, Space);
        game.Step(1, Escape);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.True(popup.ActiveInHierarchy);
        Assert.Empty(dialogs.Open);

        game.RunSeconds(8f);
        // Once the count is over, one press closes the popup, and that same press does not also
        // ask about leaving.
        game.Step(1, Escape);
        Assert.False(popup.ActiveInHierarchy);
        Assert.Empty(dialogs.Open);
    }

    /// <summary>
    /// "bus" needs a game that is not in a run, since an award raised during one waits for its end.
    /// It and "back" take one step here, after which the callers expect the popup or dialog to be
    /// open.
    /// </summary>
    private static void Open(GameWorld game, string opener)
    {
        if (opener == "back")
        {
            game.Step(1, Escape);
            return;
        }
        if (opener == "bus")
        {
            SMGameManager.instance!.BroadcastEvent(EventID.GetAward, ["a gift", new List<ItemInfo> { new(null, 100, true, 0.5f) }]);
            game.Step();
            return;
        }
        game.Click(game.World.Find(opener)!);
    }
}
