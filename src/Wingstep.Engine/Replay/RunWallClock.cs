using Wingstep.Engine.Core;

namespace Wingstep.Engine.Replay;

/// <summary>
/// The wall clock of a recorded run: the moment the run started, moved on by the run's own real time, and set to
/// the device's clock whenever the two part by more than <see cref="Slack"/> (after a stall or a suspend, whose long
/// frames count for less, a change of the system clock, or frames run faster than real time). Each such setting is a
/// <see cref="ClockReading"/> of the recording, so a replay reads the same instants at the same frames as the
/// recorded run did, whenever it is played. The clock is read once a frame: every read in a frame gives the same instant.
/// </summary>
public sealed class RunWallClock : TimeProvider
{
    public static readonly TimeSpan Slack = TimeSpan.FromMilliseconds(500);

    private readonly World _world;
    private readonly TimeProvider? _device;
    private readonly FrameRecorder? _recorder;
    private readonly IReadOnlyList<ClockReading> _readings = [];
    private int _nextReading;
    private long _offsetMilliseconds;
    private long _frame = -1;
    private DateTimeOffset _now;

    /// <summary>The clock of a run being recorded: it reads <paramref name="device"/> and records what it takes from it.</summary>
    public RunWallClock(World world, FrameRecorder recorder, TimeProvider device)
    {
        _world = world;
        _recorder = recorder;
        _device = device;
        StartedAt = recorder.StartedAt;
    }

    /// <summary>The clock of a replay: it reads the recorded run's <paramref name="readings"/> instead of the device.</summary>
    public RunWallClock(World world, DateTimeOffset startedAt, IReadOnlyList<ClockReading> readings)
    {
        _world = world;
        _readings = readings;
        StartedAt = startedAt;
    }

    public DateTimeOffset StartedAt { get; }

    public override DateTimeOffset GetUtcNow()
    {
        var frame = _world.Time.FrameCount;
        if (frame == _frame) return _now;
        _frame = frame;
        var run = StartedAt.ToUniversalTime() + TimeSpan.FromSeconds(_world.Time.RealExact);
        if (_device is not null) Read(frame, run);
        else Replay(frame);
        _now = run + TimeSpan.FromMilliseconds(_offsetMilliseconds);
        return _now;
    }

    private void Read(long frame, DateTimeOffset run)
    {
        var device = _device!.GetUtcNow();
        if ((device - (run + TimeSpan.FromMilliseconds(_offsetMilliseconds))).Duration() <= Slack) return;
        _offsetMilliseconds = (long)Math.Round((device - run).TotalMilliseconds);
        _recorder!.AddClockReading(new ClockReading(frame, _offsetMilliseconds));
    }

    private void Replay(long frame)
    {
        while (_nextReading < _readings.Count && _readings[_nextReading].Frame <= frame)
            _offsetMilliseconds = _readings[_nextReading++].OffsetMilliseconds;
    }
}
