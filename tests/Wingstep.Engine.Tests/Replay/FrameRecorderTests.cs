/*
 * Checks what a recorder started on a world stores for each step, and that the world itself plays
 * the stored values and not the raw ones it was given. Durations become whole ticks, and pointer
 * positions are rounded to sixteenths of a pixel. Recording has to start before the first step.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;

namespace Wingstep.Engine.Tests.Replay;

public sealed class FrameRecorderTests
{
    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(1000, 1f / 60f)]
    [InlineData(1000, 0.0123f)]
    public void Durations_become_whole_ticks_that_add_up_to_the_real_time_and_the_world_plays_those(int ticksPerSecond, float seconds)
    {
        var world = new World(seed: 3);
        var recorder = world.StartRecording(ticksPerSecond);
        var played = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            world.Step(seconds, default);
            played.Add(world.Time.RealDelta);
        }

        var ticks = recorder.Frames.Select(f => f.Ticks).ToList();
        // The part lost in rounding must carry over to later frames. At 1000 ticks a second, 1/60
        // s is 16.67 ticks, so frames take 16 or 17 and 600 of them make 10000; rounding each
        // alone would make 10200.
        Assert.Equal(Math.Round(600 * (double)seconds * ticksPerSecond), ticks.Sum(), 0);
        Assert.All(ticks, t => Assert.InRange(t, Math.Floor(seconds * ticksPerSecond), Math.Ceiling(seconds * ticksPerSecond)));
        Assert.Equal(ticks.Select(t => t / (float)ticksPerSecond), played);
        if (ticksPerSecond == 60) Assert.All(played, p => Assert.Equal(1f / 60f, p));
    }

    [Fact]
    public void The_pointer_is_followed_while_down_and_on_its_release_and_otherwise_stays_where_it_was()
    {
        var world = new World();
        var recorder = world.StartRecording(60);
        (Vector2 At, bool Held)[] samples =
        [
            (new(10.01f, 20f), false), (new(30f, 40f), true), (new(31.3f, 41f), true), (new(35f, 45f), false), (new(99f, 99f), false),
        ];
        foreach (var (at, held) in samples) world.Step(1f / 60f, new InputSample(at, held));

        // The hover before the first press leaves the pointer at zero, and the one after the
        // release leaves it at the release point. 31.3 * 16 = 500.8 rounds to 501, which is
        // 31.3125.
        Assert.Equal(
            [new(0f, 0f), new(30f, 40f), new(31.3125f, 41f), new(35f, 45f), new(35f, 45f)],
            recorder.Frames.Select(f => f.Input.PointerPosition));
        Assert.Equal(new Vector2(35f, 45f), world.Input.PointerPosition);
    }

    [Fact]
    public void A_world_is_recorded_from_before_its_first_frame_only()
    {
        var world = new World();
        world.Step(1f / 60f, default);

        Assert.Throws<InvalidOperationException>(() => world.StartRecording(60));
    }
}
