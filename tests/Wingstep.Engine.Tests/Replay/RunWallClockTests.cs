using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Replay;

namespace Wingstep.Engine.Tests.Replay;

public sealed class RunWallClockTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    // The device's clock: in step with the frames, then stalled frames that count for less than the time they took,
    // then set back by an hour. The run reads it every frame, twice in some.
    private static (List<DateTimeOffset> Read, List<DateTimeOffset> Device, FrameRecorder Recorder) RecordedRun()
    {
        var device = new DeviceClock { Now = Start };
        var world = new World { WallClock = device };
        var recorder = world.StartRecording(60);
        var (read, seen) = (new List<DateTimeOffset>(), new List<DateTimeOffset>());
        for (var frame = 0; frame < 600; frame++)
        {
            device.Now += TimeSpan.FromSeconds(frame is >= 200 and < 260 ? 0.5 : 1.0 / 60);
            if (frame == 400) device.Now -= TimeSpan.FromHours(1);
            world.Step(1f / 60f, InputSample.None);
            read.Add(world.WallClock.GetUtcNow());
            if (frame % 7 == 0) Assert.Equal(read[^1], world.WallClock.GetUtcNow());
            seen.Add(device.Now);
        }
        return (read, seen, recorder);
    }

    [Fact]
    public void A_recorded_run_reads_the_device_within_the_slack_and_keeps_only_the_settings_it_made()
    {
        var (read, device, recorder) = RecordedRun();

        Assert.All(read.Zip(device), p => Assert.InRange(p.First - p.Second, -RunWallClock.Slack, RunWallClock.Slack));
        // A setting each time the stall has put the run more than the slack behind, one for the clock set back, none in step.
        Assert.InRange(recorder.ClockReadings.Count, 25, 35);
        Assert.DoesNotContain(recorder.ClockReadings, r => r.Frame is < 200 or (> 262 and < 400) or > 402);
    }

    [Fact]
    public void A_replay_reads_the_same_instants_at_the_same_frames_from_the_readings_alone()
    {
        var (read, _, recorder) = RecordedRun();
        var world = new World();
        world.WallClock = new RunWallClock(world, recorder.StartedAt, recorder.ClockReadings);

        var replayed = new List<DateTimeOffset>();
        for (var frame = 0; frame < 600; frame++)
        {
            world.Step(1f / 60f, InputSample.None);
            replayed.Add(world.WallClock.GetUtcNow());
        }

        Assert.Equal(read, replayed);
    }

    private sealed class DeviceClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
