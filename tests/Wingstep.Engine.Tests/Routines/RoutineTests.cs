/*
 * Checks when routines run, wait, resume and end. Most tests start the Steps routine on a bare
 * Host and read its journal: one entry means it is still waiting, two mean it has resumed. Time
 * moves only through world.Run, at 1/60 s a frame, so waits can be checked to the exact frame.
 * Forever serves as the routine that must keep running, or that can end only from outside.
 */
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;

namespace Wingstep.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Routines are started through a component, so the tests need one that does nothing itself.
    /// </summary>
    private sealed class Host : Component;

    private static (World World, Host Host) NewWorld()
    {
        var world = new World();
        var host = world.Create("host").AddComponent<Host>();
        return (world, host);
    }

    private static IEnumerator<Wait> Steps(List<string> journal, Wait wait)
    {
        journal.Add("first");
        yield return wait;
        journal.Add("second");
    }

    [Fact]
    public void The_first_segment_runs_before_start_returns()
    {
        var (_, host) = NewWorld();
        var journal = new List<string>();

        host.StartRoutine(Steps(journal, Wait.NextFrame));

        Assert.Equal(["first"], journal);
    }

    /// <summary>
    /// 1.3 s * 60 gives frame 78. A wait of zero still takes one frame, and a clock summed a hair
    /// short would show up as one frame too many.
    /// </summary>
    [Theory]
    // Waits against the fixed 1/60 s clock: the frame on which the routine resumes.
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(1.3f, 78)]
    public void Game_second_waits_resume_on_the_first_frame_at_or_after_their_time(float seconds, int expectedFrame)
    {
        var (world, host) = NewWorld();
        var journal = new List<string>();
        host.StartRoutine(Steps(journal, Wait.Seconds(seconds)));

        var frame = 0;
        // The limit of 1000 frames makes a wait that never ends fail the test and not hang it.
        while (journal.Count < 2 && frame < 1000)
        {
            world.Run(1);
            frame++;
        }

        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void Real_second_waits_go_on_while_game_time_is_paused()
    {
        var (world, host) = NewWorld();
        var gameJournal = new List<string>();
        var realJournal = new List<string>();
        host.StartRoutine(Steps(gameJournal, Wait.Seconds(0.5f)));
        host.StartRoutine(Steps(realJournal, Wait.RealSeconds(0.5f)));
        world.Time.Scale = 0f;

        // 31 frames are about 0.517 s of real time, just past the wait, while game time stands
        // still at scale 0.
        world.Run(31);

        Assert.Single(gameJournal);
        Assert.Equal(2, realJournal.Count);
    }

    [Fact]
    public void A_condition_is_checked_from_the_next_frame_on()
    {
        var (world, host) = NewWorld();
        var journal = new List<string>();
        var open = true;
        host.StartRoutine(Steps(journal, Wait.Until(() => open)));

        // The condition is already true, yet starting the routine must not check it.
        Assert.Single(journal);
        world.Run(1);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void A_routine_ends_with_its_object_and_when_its_object_is_deactivated()
    {
        var (world, host) = NewWorld();
        var other = world.Create("other").AddComponent<Host>();
        var destroyed = host.StartRoutine(Forever());
        var deactivated = other.StartRoutine(Forever());

        world.Destroy(host.GameObject);
        other.GameObject.SetActive(false);
        world.Run(1);

        Assert.False(destroyed.IsRunning);
        Assert.False(deactivated.IsRunning);
        // Ended routines must also leave the world's list, not merely report that they have
        // stopped.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_handle_stops_its_routine_and_only_that_one()
    {
        var (world, host) = NewWorld();
        var journal = new List<string>();
        var stopped = host.StartRoutine(Steps(journal, Wait.NextFrame));
        var kept = host.StartRoutine(Forever());

        host.StopRoutine(stopped);
        // Two frames would be enough for the stopped routine to write its second entry. The kept
        // one shares the same host, so stopping by handle must not end everything on that host.
        world.Run(2);

        Assert.Equal(["first"], journal);
        Assert.True(kept.IsRunning);
    }

    [Fact]
    public void Invoke_calls_once_after_its_delay()
    {
        var (world, host) = NewWorld();
        var calls = 0;
        host.Invoke(() => calls++, 0.25f);

        // The delay is 15 frames, so 14 are just too few. The 30 that follow leave room for two
        // more delays, which would expose a repeating call.
        world.Run(14);
        Assert.Equal(0, calls);
        world.Run(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_routine_that_throws_is_ended_and_the_others_go_on()
    {
        var (world, host) = NewWorld();
        var failing = host.StartRoutine(ThrowsOnResume());
        var kept = host.StartRoutine(Forever());

        world.Run(2);

        Assert.False(failing.IsRunning);
        Assert.True(kept.IsRunning);
    }

    [Fact]
    public void A_routine_whose_wait_condition_throws_is_ended_and_the_frame_goes_on()
    {
        var (world, host) = NewWorld();
        var journal = new List<string>();
        // The condition throws when the world polls it during a frame, not inside the routine's
        // own code, so this is a separate path from a routine that throws.
        var failing = host.StartRoutine(Steps(journal, Wait.Until(() => throw new InvalidOperationException("boom"))));
        var kept = host.StartRoutine(Forever());
        var late = world.Create("late").AddComponent<LateCounter>();

        world.Run(2);

        Assert.False(failing.IsRunning);
        Assert.Equal(["first"], journal);
        Assert.True(kept.IsRunning);
        // Two calls in two frames show that late updates still ran in the frame where the
        // condition threw.
        Assert.Equal(2, late.Calls);
    }

    private sealed class LateCounter : Component
    {
        public int Calls;
        protected internal override void OnLateUpdate() => Calls++;
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    private static IEnumerator<Wait> ThrowsOnResume()
    {
        // The first segment runs inside StartRoutine, so without this yield the exception would
        // come there and not during a frame.
        yield return Wait.NextFrame;
        throw new InvalidOperationException("boom");
    }
}
