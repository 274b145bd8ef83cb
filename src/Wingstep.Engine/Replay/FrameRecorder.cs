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
    private readonly List<ClockReading> _clockReadings = [];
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

    /// <summary>Whether the device could share when the run started.</summary>
    public bool SharingAvailable { get; init; }

    /// <summary>Whether a program rather than a player gives the input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>When the run started, in the time zone it was played in.</summary>
    public DateTimeOffset StartedAt { get; }

    /// <summary>A copy of the preferences as the run found them.</summary>
    public MemoryPreferenceStore PreferencesAtStart { get; }

    public IReadOnlyList<RecordedFrame> Frames => _frames;

    /// <summary>What the run took from the device's clock (<see cref="RunWallClock"/>), oldest first.</summary>
    public IReadOnlyList<ClockReading> ClockReadings => _clockReadings;

    internal void AddClockReading(ClockReading reading) => _clockReadings.Add(reading);

    /// <summary>Room for <paramref name="frames"/> frames in all, so that recording them grows nothing in play.</summary>
    public void EnsureRoom(int frames) => _frames.EnsureCapacity(frames);

    /// <summary>
    /// Records one frame and returns it in the form the world must use. While the platform's own screen is the
    /// topmost thing over the game (<paramref name="inputToPlatform"/>), the input is the platform's: the world
    /// still gets it, but the recording keeps the pointer up and no key pressed, as the game saw none of it (a tap
    /// the screen took, the back key that closed it).
    /// </summary>
    public RecordedFrame Capture(ScreenSize screen, float seconds, InputSample input, bool inputToPlatform = false)
    {
        // Ticks follow the sum of the durations, so rounding each frame does not make the game run fast or slow.
        _exactTicks += Math.Max(0f, seconds) * (double)TicksPerSecond;
        var total = (long)Math.Round(_exactTicks);
        var ticks = (int)Math.Min(int.MaxValue, total - _usedTicks);
        _usedTicks += ticks;

        var used = input with { PointerPosition = Quantize(input.PointerPosition) };
        var recorded = inputToPlatform ? input with { PointerHeld = false, TapPressed = false, BackPressed = false } : input;
        // Where the pointer is matters only while it is down and on the frame it goes up; in between it keeps
        // its last position, so that a recording need not follow every move of an idle mouse.
        if (recorded.PointerHeld || _held) _pointer = used.PointerPosition;
        _held = recorded.PointerHeld;
        _frames.Add(new RecordedFrame(screen, ticks, recorded with { PointerPosition = _pointer }));
        return new RecordedFrame(screen, ticks, inputToPlatform ? used : used with { PointerPosition = _pointer });
    }

    public RunRecording ToRecording(string gameVersion, int finalScore, string account, string ticket = "") => new()
    {
        GameVersion = gameVersion,
        Seed = Seed,
        StartedAt = StartedAt,
        TicksPerSecond = TicksPerSecond,
        FinalScore = finalScore,
        Account = account,
        Ticket = ticket,
        Autoplay = Autoplay,
        SharingAvailable = SharingAvailable,
        Preferences = PreferencesAtStart,
        Frames = [.. _frames],
        ClockReadings = [.. _clockReadings],
    };

    private static Vector2 Quantize(Vector2 position) => new(Quantize(position.X), Quantize(position.Y));

    private static float Quantize(float value) =>
        float.IsFinite(value) ? MathF.Round(Math.Clamp(value, -PointerLimit, PointerLimit) * PointerSteps) / PointerSteps : 0f;
}
