using System.Numerics;

namespace Wingstep.Engine.Input;

/// <summary>The input of the current frame, derived from the host's samples (press and release edges).</summary>
public sealed class InputState
{
    private bool _wasHeld;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>A keyboard tap went down this frame.</summary>
    public bool TapPressed { get; private set; }

    /// <summary>The primary pointer (or the keyboard tap) went down this frame.</summary>
    public bool PrimaryPressed => PointerPressed || TapPressed;

    public bool BackPressed { get; private set; }

    /// <summary>Set by the UI when this frame's pointer press landed on a widget that takes pointer input.</summary>
    public bool PressedOverUi { get; internal set; }

    internal void Sample(InputSample sample)
    {
        PointerPosition = sample.PointerPosition;
        PointerHeld = sample.PointerHeld;
        PointerPressed = sample.PointerHeld && !_wasHeld;
        PointerReleased = !sample.PointerHeld && _wasHeld;
        TapPressed = sample.TapPressed;
        BackPressed = sample.BackPressed;
        PressedOverUi = false;
        _wasHeld = sample.PointerHeld;
    }
}
