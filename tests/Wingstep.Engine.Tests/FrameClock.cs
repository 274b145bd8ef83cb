using Wingstep.Engine.Core;
using Wingstep.Engine.Input;

namespace Wingstep.Engine.Tests;

/// <summary>Steps a world with a fixed 1/60 s clock, as the headless host does.</summary>
internal static class FrameClock
{
    public const float Frame = 1f / 60f;

    public static void Run(this World world, int frames, InputSample input = default)
    {
        for (var i = 0; i < frames; i++) world.Step(Frame, input);
    }
}
