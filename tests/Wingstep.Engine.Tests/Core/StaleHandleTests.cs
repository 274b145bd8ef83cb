/*
 * Covers handles to pooled objects and to routines whose storage has been taken over by a later
 * use. The tests finish one use, begin a second that is given the same object or record, act
 * through the first handle and check that the second use is undisturbed. A log capture spans each
 * test, and closing it also checks what was logged.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Routines;

namespace Wingstep.Engine.Tests.Core;

/// <summary>Pooled objects and routine records are used again; a handle of an earlier use must never reach the new one.</summary>
public sealed class StaleHandleTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly LogCapture _capture;
    private readonly World _world = new();

    public StaleHandleTests() => _capture = Log.Capture(_log);

    /// <summary>
    /// Runs after each test. The capture is closed first, then any line of warning level or above
    /// fails the test, so a stale handle has to be ignored quietly.
    /// </summary>
    public void Dispose()
    {
        _capture.Dispose();
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("release now")]
    [InlineData("release later")]
    public void A_stale_pool_handle_leaves_the_object_of_the_next_use_alone(string how)
    {
        var template = _world.CreateTemplate("pickup");
        template.AddComponent<StartCounter>();
        var pool = new GameObjectPool(template);
        var first = pool.Rent(Vector3.Zero, Quaternion.Identity);
        first.Release();
        var second = pool.Rent(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        // Precondition of the test: both handles point at the same object, so only the handle's
        // own use can tell them apart.
        Assert.Same(first.Target, second.Target);

        if (how == "release now") first.Release();
        else first.Release(0.1f);
        // 30 frames are 0.5 s, well past the 0.1 s of the delayed release, which would have landed
        // by now.
        _world.Run(30);

        Assert.False(first.IsCurrent);
        Assert.True(second.IsCurrent);
        Assert.True(second.Target!.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), second.Target.Transform.Position);
        // A stale release that got through would have put the object back and made this 1.
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void A_reused_object_starts_over_and_a_delayed_release_of_its_own_use_still_lands()
    {
        var template = _world.CreateTemplate("burst");
        template.AddComponent<StartCounter>();
        var pool = new GameObjectPool(template);
        var first = pool.Rent(Vector3.Zero, Quaternion.Identity);
        _world.Run(1);
        first.Release();
        var second = pool.Rent(Vector3.Zero, Quaternion.Identity);
        second.Release(0.5f);
        _world.Run(1);
        // The counter lives on the reused component and keeps its value, so 2 means one start for
        // each use.
        Assert.Equal(2, second.Target!.RequireComponent<StartCounter>().Starts);

        // With the frame above this makes 41 frames, about 0.68 s, which is past the 0.5 s delay.
        _world.Run(40);

        Assert.False(second.IsCurrent);
        Assert.False(second.Target.ActiveSelf);
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void A_copy_destroyed_while_it_waits_is_never_handed_out()
    {
        var pool = new GameObjectPool(_world.CreateTemplate("pickup"));
        var first = pool.Rent(Vector3.Zero, Quaternion.Identity);
        first.Release();
        // The released copy is waiting in the pool when it is destroyed; the frame below carries
        // the destruction out, so the next Rent has to pass over it.
        _world.Destroy(first.Target!);
        _world.Run(1);

        var next = pool.Rent(Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first.Target, next.Target);
        Assert.True(next.IsCurrent);
    }

    [Fact]
    public void A_stale_routine_handle_neither_stops_nor_reports_the_routine_that_reuses_its_record()
    {
        var host = _world.Create("host").AddComponent<StartCounter>();
        var finished = host.StartRoutine(OneFrame());
        // Lets the one-frame routine finish, which frees its record for the routine started next.
        _world.Run(2);
        var resumes = 0;
        var running = host.StartRoutine(Forever(() => resumes++));

        // Both ways of stopping are tried with the finished handle; three resumes in three frames
        // show that neither reached the new routine.
        finished.Stop();
        host.StopRoutine(finished);
        _world.Run(3);

        Assert.False(finished.IsRunning);
        Assert.True(running.IsRunning);
        Assert.Equal(3, resumes);
        Assert.Equal(1, _world.Routines.Count);
        Assert.False(default(Routine).IsRunning);
    }

    [Fact]
    public void A_reusable_body_cut_short_runs_its_end_once_and_serves_the_next_routine()
    {
        var host = _world.Create("host").AddComponent<StartCounter>();
        var pool = new RoutinePool<CountingRoutine>();
        var body = pool.Rent();
        var cut = host.StartRoutine(body);
        _world.Run(1);

        cut.Stop();
        // The second stop comes through a handle whose routine has already ended, and must not run
        // the end again.
        cut.Stop();
        var again = pool.Rent();
        host.StartRoutine(again);
        _world.Run(2);

        Assert.Same(body, again);
        Assert.Equal(1, body.Ends);
        // Starting a routine runs its body up to the first yield. The first use takes 2 steps
        // (start and one frame) and the second 3 (start and two frames), on counters that carry
        // over between uses.
        Assert.Equal(5, body.Steps);
    }

    private static IEnumerator<Wait> OneFrame()
    {
        yield return Wait.NextFrame;
    }

    /// <summary>
    /// Yields before it reports, so the step made at the start is not counted and resumes equals
    /// the frames run.
    /// </summary>
    private static IEnumerator<Wait> Forever(Action resumed)
    {
        while (true)
        {
            yield return Wait.NextFrame;
            resumed();
        }
    }

    private sealed class StartCounter : Component
    {
        public int Starts { get; private set; }

        protected internal override void OnStarted() => Starts++;
    }

    private sealed class CountingRoutine : ReusableRoutine
    {
        public int Steps { get; private set; }

        public int Ends { get; private set; }

        public override bool MoveNext()
        {
            Steps++;
            return Yield(Wait.NextFrame);
        }

        protected override void OnEnded() => Ends++;
    }
}
