/*
 * Plays a run in a simulated game, puts something over it and compares snapshots from before and
 * after. Snapshot turns the positions of the player and the planes and the game clock into one
 * string, so equal strings mean that the run stood still. A popup or dialog holds the run only, a
 * platform screen stops the real clock too, and an award that arrives during a run waits for its
 * end.
 */
using System.Numerics;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Tests.FrontEnd;

/// <summary>A run under a dialog or popup that takes every tap: it stands still until that closes, then goes on.</summary>
[Collection(GameCollection.Name)]
public sealed class HeldRunTests
{
    private static readonly InputSample Escape = new(default, false, BackPressed: true);

    // What opens over the run, and what closes it again.
    public static TheoryData<string, string> Popups => new()
    {
        { "settingsBtn", "closeSettingsBtn" },
        { "gemShopBtn", "closeShopBtn" },
        { "buyHeartsBtn", "closeBuyPanelBtn" },
        { "iapPurchaseBtn", "closeStoreUI" },
        { "back", "No" },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_run_stands_still_under_a_popup_and_goes_on_from_where_it_was_once_it_closes(string opener, string closer)
    {
        using var game = new GameWorld();
        // Shows the platform's alerts inside the game world, so the question raised by the back
        // key becomes a dialog whose "No" can be clicked.
        var dialogs = new DialogAlertService(game.World);
        game.World.Platform.Alerts = dialogs;
        game.StartGameReadyToJump();
        game.RunSeconds(0.5f);

        if (opener == "back") game.Step(1, Escape);
        else game.Click(game.World.Find(opener)!);
        var held = Snapshot(game);
        game.RunSeconds(5f);

        Assert.Equal(held, Snapshot(game));
        // Being held is not a state of its own: the game remains in Playing.
        Assert.Equal(GameState.Playing, game.Game.GameState);

        // Last takes the match drawn latest, in case the name occurs more than once.
        var close = game.World.Ui.BuildDrawOrder().Last(w => w.GameObject.Name == closer).GameObject;
        game.Click(close);
        // The click that closes the popup still leaves the run held; it moves again with the next
        // step.
        Assert.Equal(held, Snapshot(game));
        game.Step();
        Assert.NotEqual(held, Snapshot(game));
        // Jumps are taken again.
        for (var i = 0; i < 120 && game.Player.touchDisable; i++) game.Step();
        game.Step(1, new InputSample(default, false, TapPressed: true));
        Assert.True(game.Player.isTouched);
    }

    [Fact]
    public void A_screen_of_the_platform_over_a_run_holds_the_whole_frame_so_that_a_replay_without_it_plays_the_same()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var (gameTime, realTime) = (game.World.Time.Game, game.World.Time.Real);

        var screen = game.World.Create("RatingScreen");
        // With this tag both clocks stop, not only the game's.
        screen.Tag = World.PlatformScreenTag;
        screen.AddComponent<UiCanvas>().SortOrder = 20_000;
        var backdrop = screen.AddComponent<Panel>();
        backdrop.Stretch = true;
        backdrop.Modal = true;
        game.RunSeconds(3f);

        Assert.Equal((gameTime, realTime), (game.World.Time.Game, game.World.Time.Real));
        game.World.DestroyImmediate(screen);
        game.Step();
        Assert.True(game.World.Time.Game > gameTime);
    }

    [Fact]
    public void An_award_that_comes_during_a_run_waits_until_the_run_has_ended()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var panel = CommonUI.instance!.awardPanel;

        SMGameManager.instance!.BroadcastEvent(EventID.GetAward, ["+100 gems", new List<ItemInfo> { new(null, 100, true, 0.5f) }]);
        var before = Snapshot(game);
        game.RunSeconds(1f);

        // The run goes on while the award waits; the step after EndGame shows it.
        Assert.False(panel.GameObject.ActiveInHierarchy);
        Assert.NotEqual(before, Snapshot(game));
        game.Screens.EndGame();
        game.Step();
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("+100 gems", panel.msg.Text);
    }

    [Fact]
    public void A_toast_shown_over_a_held_run_still_fades_and_goes()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        game.Click(game.World.Find("settingsBtn")!);
        SMGameManager.instance!.BroadcastEvent(EventID.PopuTips, ["Your best of 25 counts on the online board"]);
        game.Step();
        var toast = game.World.FindComponent<TipsItem>()!;
        Assert.True(toast.GameObject.ActiveInHierarchy);
        var held = Snapshot(game);

        // Longer than the toast lasts. It fades while the game clock in the snapshot stands still,
        // so it cannot depend on that clock.
        game.RunSeconds(TipsItem.ShowSeconds + 0.5f);

        Assert.False(toast.GameObject.ActiveInHierarchy);
        Assert.Equal(held, Snapshot(game));
    }

    // Where everything that moves in a run is, and the game's clock.
    private static string Snapshot(GameWorld game)
    {
        // The clock is spread over a Vector3 to fit in the same sequence as the positions. A plane
        // added or removed changes the string too.
        var positions = game.FlyingPlanes().Select(p => p.Transform.Position).Append(game.Player.Transform.Position).Append(new Vector3(game.World.Time.Game));
        return string.Join(";", positions);
    }
}
