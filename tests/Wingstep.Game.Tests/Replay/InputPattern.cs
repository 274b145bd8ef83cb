using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Autoplay;

namespace Wingstep.Game.Tests.Replay;

/// <summary>How a test plays a run: for each frame, the window size, the duration and the input.</summary>
internal sealed record InputPattern(string Name, int TicksPerSecond, Func<World, Func<int, (ScreenSize Screen, float Seconds, InputSample Input)>> Start)
{
    private static readonly Vector2 TapPoint = new(270f, 700f);

    public static IReadOnlyList<InputPattern> All { get; } =
    [
        new("autoplay, playing again after each game over", 60, world =>
        {
            var bot = new AutoplayBot(world);
            return _ => (ScreenSize.DefaultPortrait, GameWorld.Frame, bot.Next(default));
        }),
        // Play pressed and one jump, then nothing: the plane carries the player out of view.
        new("one jump, then idle until death", 60, world => Presses(world, frame => frame is 120 or 240)),
        // Regular taps jump, miss and die; on the game-over screen they press play again, or restart when the
        // hearts are gone, again and again.
        new("pointer taps at fixed frames, through restarts", 60, world => Presses(world, frame => frame % 45 == 0)),
        new("space taps and back presses", 60, _ => frame =>
            (ScreenSize.DefaultPortrait, GameWorld.Frame, new InputSample(Vector2.Zero, false, TapPressed: frame % 37 == 0, BackPressed: frame % 500 == 250))),
        new("window frames of varying length, a resize, drags and an idle mouse", 1000, _ =>
        {
            var jitter = new Random(3);
            return frame =>
            {
                var screen = (frame < 900) ? ScreenSize.DefaultPortrait : new ScreenSize(720, 1280);
                var seconds = 0.012f + (float)jitter.NextDouble() * 0.01f;
                // Held for three frames every 50 while the pointer wanders; it keeps moving while up.
                var held = (frame % 50) < 3;
                var position = new Vector2(200f + frame % 97 * 1.37f, 650f + frame % 31 * 0.61f);
                return (screen, seconds, new InputSample(position, held));
            };
        }),
    ];

    public static InputPattern Named(string name) => All.Single(p => p.Name == name);

    /// <summary>A press (and its release the frame after) on the frames chosen: over the button a player would press
    /// on the start or game-over screen, elsewhere in the middle of the lane.</summary>
    private static Func<int, (ScreenSize, float, InputSample)> Presses(World world, Func<int, bool> pressAt)
    {
        var at = TapPoint;
        return frame =>
        {
            var held = pressAt(frame);
            if (held) at = ButtonToPress(world) is { } button ? world.Ui.ReferenceToWindow(button.Rect.Center) : TapPoint;
            return (ScreenSize.DefaultPortrait, GameWorld.Frame, new InputSample(at, held));
        };
    }

    private static Widget? ButtonToPress(World world)
    {
        if (world.FindComponent<UIManager>() is not { } ui) return null;
        GameObject[] buttons = [ui.goBtn, ui.playAgainBtn, ui.restartBtn];
        return buttons.FirstOrDefault(b => b.ActiveInHierarchy && b.GetComponent<Button>() is { Interactable: true })?.GetComponent<Widget>();
    }
}
