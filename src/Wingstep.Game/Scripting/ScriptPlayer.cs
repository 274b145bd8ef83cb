using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Scripting;

/// <summary>
/// Plays an input script into the frames: each action starts in the first frame that begins once its time has
/// come, and a pointer action (click, drag) waits for the one before it to let go. A click finds its element on
/// screen when it starts; an element that is not showing then is an error that names it. The script's clock is
/// the frames' own durations, so it keeps counting while a dialog over a run holds the game's time.
/// </summary>
public sealed class ScriptPlayer(World world, InputScript script)
{
    private int _next;
    private Gesture? _gesture;
    private double _clock;

    /// <summary>Every action has been played.</summary>
    public bool Finished => _next >= script.Actions.Count && _gesture is null;

    /// <summary>
    /// The input of the next frame, which will last <paramref name="seconds"/>: the host's own, with the script's
    /// actions due by the time the frame begins added.
    /// </summary>
    public InputSample Next(InputSample input, float seconds)
    {
        var now = (float)_clock;
        _clock += Math.Max(0f, seconds);
        while (_next < script.Actions.Count && script.Actions[_next].At <= now + 1e-4f)
        {
            var action = script.Actions[_next];
            if (action.Kind is ScriptActionKind.Click or ScriptActionKind.Drag)
            {
                if (_gesture is not null) break;
                _gesture = action.Kind == ScriptActionKind.Click ? ClickOn(action, now) : new Gesture(action.From, action.To, now, action.Duration);
            }
            else if (action.Kind == ScriptActionKind.Tap)
            {
                input = input with { TapPressed = true };
            }
            else
            {
                input = input with { BackPressed = true };
            }
            _next++;
        }
        return _gesture is { } gesture ? Pointer(input, gesture, now) : input;
    }

    private InputSample Pointer(InputSample input, Gesture gesture, float now)
    {
        var progress = gesture.Duration > 0f ? Math.Clamp((now - gesture.Start) / gesture.Duration, 0f, 1f) : 1f;
        // Held for at least one frame, so the press and the release land in different frames.
        var release = gesture.HeldFrames > 0 && progress >= 1f;
        var point = Vector2.Lerp(gesture.From, gesture.To, progress);
        if (release) _gesture = null;
        else gesture.HeldFrames++;
        return input with { PointerPosition = world.Ui.ReferenceToWindow(point), PointerHeld = !release };
    }

    private Gesture ClickOn(ScriptAction action, float now)
    {
        var order = world.Ui.BuildDrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i].GameObject.Name != action.Name) continue;
            var centre = order[i].Rect.Center;
            return new Gesture(centre, centre, now, 0f);
        }
        throw new ScriptException($"script line {action.Line}: no '{action.Name}' on screen at {now:0.###} s.");
    }

    private sealed class Gesture(Vector2 from, Vector2 to, float start, float duration)
    {
        public Vector2 From { get; } = from;

        public Vector2 To { get; } = to;

        public float Start { get; } = start;

        public float Duration { get; } = duration;

        public int HeldFrames { get; set; }
    }
}
