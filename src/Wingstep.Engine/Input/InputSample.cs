using System.Numerics;

namespace Wingstep.Engine.Input;

/// <summary>What the host read from its devices for one frame; tests script these.</summary>
/// <param name="PointerPosition">Pointer in window pixels, origin top left.</param>
/// <param name="PointerHeld">Primary button or touch is down.</param>
/// <param name="TapPressed">A keyboard tap (Space) went down this frame; counts as a pointer press off the UI.</param>
/// <param name="BackPressed">The back key (Escape) went down this frame.</param>
public readonly record struct InputSample(Vector2 PointerPosition, bool PointerHeld, bool TapPressed = false, bool BackPressed = false)
{
    public static InputSample None => default;
}
