/*
 * Checks how pointer input becomes button clicks, how widgets mark a press as over the UI, and how
 * window pixels map to the 1080 by 1920 reference screen. Most tests build a world through
 * UiTestWorld, add widgets at fixed rectangles and feed it pointer samples; each Pointer call
 * steps the world by one frame, and Tap is a held frame followed by a released one. A press, its
 * moves and its release are therefore separate frames, and their order is what the tests vary. The
 * listener tests call Click directly and need neither canvas nor pointer.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

public class ButtonClickTests
{
    /// <summary>
    /// The swipe limit lies between these cases: a move of (16, 12), 20 pixels long, still clicks,
    /// while 60 pixels straight down does not, although it ends over the button.
    /// </summary>
    [Theory]
    // press at, release at → clicks of the button at (100, 100)–(300, 300); the pointer passes half way between
    [InlineData(200f, 200f, 200f, 200f, 1)]
    [InlineData(200f, 200f, 216f, 212f, 1)]
    [InlineData(110f, 110f, 290f, 290f, 0)]
    [InlineData(200f, 200f, 200f, 260f, 0)]
    [InlineData(200f, 200f, 600f, 600f, 0)]
    [InlineData(600f, 600f, 200f, 200f, 0)]
    [InlineData(200f, 200f, 700f, 200f, 0)]
    public void Clicks_only_when_pressed_and_released_over_it_without_a_swipe_between(float pressX, float pressY, float releaseX, float releaseY, int expected)
    {
        var world = UiTestWorld.Create();
        var canvas = UiTestWorld.Canvas(world, "canvas");
        var clicks = 0;
        UiTestWorld.Add<Button>(canvas, "button", 100f, 100f, 200f, 200f).AddListener(() => clicks++);
        // The last case is released at (700, 200), over this second button. It has no listener, so
        // the count tells only that the first one did not click.
        UiTestWorld.Add<Button>(canvas, "other", 600f, 100f, 200f, 200f);

        UiTestWorld.Pointer(world, pressX, pressY, held: true);
        UiTestWorld.Pointer(world, (pressX + releaseX) / 2f, (pressY + releaseY) / 2f, held: true);
        // Neither the press nor a move may click; that is left to the release.
        Assert.Equal(0, clicks);
        UiTestWorld.Pointer(world, releaseX, releaseY, held: false);

        Assert.Equal(expected, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_that_swiped_away_and_back_or_that_a_drag_handler_took_does_not_click(bool takenByHandler)
    {
        var world = UiTestWorld.Create();
        var clicks = 0;
        UiTestWorld.Add<Button>(UiTestWorld.Canvas(world, "canvas"), "button", 100f, 100f, 200f, 200f).AddListener(() => clicks++);

        UiTestWorld.Pointer(world, 200f, 200f, held: true);
        Assert.NotNull(world.Ui.PressedButton);
        // Two ways to lose the press: a handler takes the drag with the pointer still, or the
        // pointer moves 60 pixels. (260, 200) is still inside the button, so it is the distance
        // that cancels, not leaving the rectangle.
        if (takenByHandler) world.Ui.TakeDrag();
        else UiTestWorld.Pointer(world, 260f, 200f, held: true);
        Assert.Null(world.Ui.PressedButton);
        // Coming back to the starting point must not revive the press.
        UiTestWorld.Pointer(world, 200f, 200f, held: true);
        UiTestWorld.Pointer(world, 200f, 200f, held: false);

        Assert.Equal(0, clicks);
        // The loss lasts for that one press: a fresh tap clicks again.
        UiTestWorld.Tap(world, 200f, 200f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_made_non_interactable_while_held_does_not_click()
    {
        var world = UiTestWorld.Create();
        var clicks = 0;
        var button = UiTestWorld.Add<Button>(UiTestWorld.Canvas(world, "canvas"), "button", 100f, 100f, 200f, 200f);
        button.AddListener(() => clicks++);

        UiTestWorld.Pointer(world, 200f, 200f, held: true);
        // The button was interactable when pressed, so checking at the press alone would let this
        // release click.
        button.Interactable = false;
        UiTestWorld.Pointer(world, 200f, 200f, held: false);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Panel_in_front_swallows_the_press()
    {
        var world = UiTestWorld.Create();
        var canvas = UiTestWorld.Canvas(world, "canvas");
        var clicks = 0;
        UiTestWorld.Add<Button>(canvas, "button", 100f, 100f, 200f, 200f).AddListener(() => clicks++);
        // Added after the button on the same canvas, the panel lies in front of it and covers the
        // whole reference screen.
        UiTestWorld.Add<Panel>(canvas, "popup", 0f, 0f, 1080f, 1920f);

        UiTestWorld.Pointer(world, 200f, 200f, held: true);
        Assert.True(world.Input.PressedOverUi);
        UiTestWorld.Pointer(world, 200f, 200f, held: false);

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(200f, 200f, true)]
    [InlineData(700f, 700f, false)]
    public void Press_over_a_blocking_widget_is_marked_for_the_game(float x, float y, bool overUi)
    {
        var world = UiTestWorld.Create();
        // The image covers the whole screen yet does not block: (700, 700) lies over it alone and
        // is expected to give false, while (200, 200) also meets the panel.
        UiTestWorld.Add<Image>(UiTestWorld.Canvas(world, "canvas"), "backdrop", 0f, 0f, 1080f, 1920f);
        UiTestWorld.Add<Panel>(world.Roots[0], "panel", 100f, 100f, 200f, 200f);

        UiTestWorld.Pointer(world, x, y, held: true);

        Assert.Equal(overUi, world.Input.PressedOverUi);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_listener_clearing_them_finishes_the_click()
    {
        var world = UiTestWorld.Create();
        var button = world.Create("button").AddComponent<Button>();
        var calls = new List<string>();
        button.AddListener(() => calls.Add("first"));
        button.AddListener(() =>
        {
            calls.Add("second");
            // Clearing in the middle of a click must not cut it short: the third listener still
            // runs. The second Click then finds none, so the list ends with three entries and not
            // more.
            button.RemoveAllListeners();
        });
        button.AddListener(() => calls.Add("third"));

        button.Click();
        button.Click();

        Assert.Equal(["first", "second", "third"], calls);
        Assert.Equal(0, button.ListenerCount);
    }

    [Fact]
    public void Copy_of_a_template_button_starts_without_the_templates_listeners()
    {
        var world = UiTestWorld.Create();
        var template = world.CreateTemplate("cell");
        var templateClicks = 0;
        template.AddComponent<Button>().AddListener(() => templateClicks++);

        // If the copy took over the listeners, clicking it would raise the template's counter to
        // 1.
        var copy = world.Instantiate(template).RequireComponent<Button>();
        copy.Click();

        Assert.Equal(0, templateClicks);
        Assert.Equal(0, copy.ListenerCount);
    }

    [Fact]
    public void Drag_is_reported_in_reference_pixels_from_the_press()
    {
        var world = UiTestWorld.Create();
        // Half the reference size, so a window pixel counts as two reference pixels: the press at
        // (100, 400) becomes (200, 800), and the move of (30, 4) becomes (60, 8).
        world.Screen = new ScreenSize(540, 960);

        UiTestWorld.Pointer(world, 100f, 400f, held: true);
        UiTestWorld.Pointer(world, 130f, 404f, held: true);

        Assert.Equal(new Vector2(200f, 800f), world.Ui.PressPosition);
        Assert.Equal(new Vector2(260f, 808f), world.Ui.PointerPosition);
        Assert.Equal(new Vector2(60f, 8f), world.Ui.DragDelta);
        UiTestWorld.Pointer(world, 130f, 404f, held: false);
        // The drag is gone in the same frame that sees the release.
        Assert.Equal(Vector2.Zero, world.Ui.DragDelta);
    }

    /// <summary>
    /// The smaller of width / 1080 and height / 1920 is the scale, 0.5 in these cases, and the
    /// space left over is split evenly. At 1000 by 960 the picture is 540 wide, leaving (1000 -
    /// 540) / 2 = 230 on each side; at 540 by 1200 it is 960 high, leaving 120 above and below.
    /// </summary>
    [Theory]
    // window size → window point of the reference centre and of the reference top left
    [InlineData(540, 960, 270f, 480f, 0f, 0f)]
    [InlineData(1000, 960, 500f, 480f, 230f, 0f)]
    [InlineData(540, 1200, 270f, 600f, 0f, 120f)]
    public void Reference_screen_is_scaled_to_fit_and_centred(int width, int height, float centerX, float centerY, float originX, float originY)
    {
        var world = new World { Screen = new ScreenSize(width, height) };

        Assert.Equal(new Vector2(centerX, centerY), world.Ui.ReferenceToWindow(new Vector2(540f, 960f)));
        Assert.Equal(new Vector2(originX, originY), world.Ui.Origin);
        Assert.Equal(new Vector2(540f, 960f), world.Ui.WindowToReference(new Vector2(centerX, centerY)));
    }

    [Fact]
    public void Tap_in_the_letterbox_bar_misses_a_widget_at_the_reference_edge()
    {
        var world = new World { Screen = new ScreenSize(1000, 960) };
        var clicks = 0;
        UiTestWorld.Add<Button>(UiTestWorld.Canvas(world, "canvas"), "edge", 0f, 0f, 100f, 1920f).AddListener(() => clicks++);

        // The picture starts at window x 230, so the button spans 230 to 280. A tap at 100 maps to
        // reference x -260 and must not be clamped onto the edge; 240 maps to 20, inside it.
        UiTestWorld.Tap(world, 100f, 480f);
        Assert.Equal(0, clicks);
        UiTestWorld.Tap(world, 240f, 480f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keyboard_tap_is_never_over_the_ui()
    {
        var world = UiTestWorld.Create();
        UiTestWorld.Add<Panel>(UiTestWorld.Canvas(world, "canvas"), "cover", 0f, 0f, 1080f, 1920f);

        // The position lies over the panel, but the pointer is not held: the press comes from
        // TapPressed alone, so the position must not count.
        world.Step(1f / 60f, new InputSample(new Vector2(500f, 500f), PointerHeld: false, TapPressed: true));

        Assert.True(world.Input.PrimaryPressed);
        Assert.False(world.Input.PressedOverUi);
    }
}
