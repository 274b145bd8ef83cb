using Wingstep.Engine.Replay;
using Wingstep.Tests.Shared;

namespace Wingstep.Service.Tests.Support;

/// <summary>A run played in this process by the real game headless, taps at fixed frames, to its first game over.</summary>
internal static class GenuineRun
{
    public static RunRecording Record(string account, string ticket, int seed = 5, bool autoplay = false) =>
        GenuineRuns.Record(seed, account, ticket, static frame => frame == 120 || (frame > 120 && frame % 45 == 0), autoplay);

    /// <summary>The run with one more tap, at a frame at which the player stands ready after its first jump and did not tap.</summary>
    public static RecordedFrame[] WithExtraTap(RunRecording run)
    {
        var frames = run.Frames.ToArray();
        var at = GenuineRuns.ReadyToJump(run);
        frames[at] = frames[at] with { Input = frames[at].Input with { TapPressed = true } };
        return frames;
    }
}
