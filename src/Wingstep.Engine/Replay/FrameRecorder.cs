using System.Numerics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Storage;

namespace Wingstep.Engine.Replay;

/// <summary>
/// Records a run frame by frame at the one point where a frame's duration and input are final (the start of
/// <c>World.Step</c>). It first brings them to the form a recording can hold exactly: durations in whole ticks of
/// the recording's clock and pointer positions in sixteenths of a pixel, so the recorded run is the run that was
/// played. A headless clock of 60 ticks per second keeps its 1/60 s frames unchanged.
/// </summary>
public sealed class FrameRecorder
{
    public const int PointerSteps = 16;

    // Beyond any window; keeps a stray position inside what a recording can hold.
    private const float PointerLimit = 1_000_000f;

    private readonly List<RecordedFrame> _frames = [];
    private double _exactTicks;
    private long _usedTicks;
    private Vector2 _pointer;
    private bool _held;

    public FrameRecorder(int seed, int ticksPerSecond, MemoryPreferenceStore preferencesAtStart, DateTimeOffset startedAt)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ticksPerSecond, 1);
        Seed = seed;
        StartedAt = startedAt;
        TicksPerSecond = ticksPerSecond;
        PreferencesAtStart = preferencesAtStart;
    }

    public int Seed { get; }

    public int TicksPerSecond { get; }

    /// <summary>When the run started, in the time zone it was played in.</summary>
    public DateTimeOffset StartedAt { get; }

    /// <summary>A copy of the preferences as the run found them.</summary>
    public MemoryPreferenceStore PreferencesAtStart { get; }

    public IReadOnlyList<RecordedFrame> Frames => _frames;

    /// <summary>Records one frame and returns it in the form the world must use.</summary>
    public RecordedFrame Capture(ScreenSize screen, float seconds, InputSample input)
    {
        // Ticks follow the sum of the durations, so rounding each frame does not make the game run fast or slow.
        _exactTicks += Math.Max(0f, seconds) * (double)TicksPerSecond;
        var total = (long)Math.Round(_exactTicks);
        var ticks = (int)Math.Min(int.MaxValue, total - _usedTicks);
        _usedTicks += ticks;

        // Where the pointer is matters only while it is down and on the frame it goes up; in between it keeps
        // its last position, so that a recording need not follow every move of an idle mouse.
        if (input.PointerHeld || _held) _pointer = Quantize(input.PointerPosition);
        _held = input.PointerHeld;
        var frame = new RecordedFrame(screen, ticks, input with { PointerPosition = _pointer });
        _frames.Add(frame);
        return frame;
    }

    public RunRecording ToRecording(string gameVersion, int finalScore, string account) => new()
    {
        GameVersion = gameVersion,
        Seed = Seed,
        StartedAt = StartedAt,
        TicksPerSecond = TicksPerSecond,
        FinalScore = finalScore,
        Account = account,
        Preferences = PreferencesAtStart,
        Frames = [.. _frames],
    };

    private static Vector2 Quantize(Vector2 position) => new(Quantize(position.X), Quantize(position.Y));

    private static float Quantize(float value) =>
        float.IsFinite(value) ? MathF.Round(Math.Clamp(value, -PointerLimit, PointerLimit) * PointerSteps) / PointerSteps : 0f;
}
