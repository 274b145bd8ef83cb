using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Replay;

/// <summary>
/// Everything that decided one frame, as the world saw it: the window's size, the frame's duration in ticks of the
/// recording's clock, and the input.
/// </summary>
public readonly record struct RecordedFrame(ScreenSize Screen, int Ticks, InputSample Input);
