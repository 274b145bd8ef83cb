/*
 * Tests Animator together with AnimationClip: when events fire, how keys become poses, and what is
 * refused or logged. Most tests build a world, add an animator and a clip, start it with
 * SetTrigger or Play, then advance frames with World.Run and compare the results. Clip events call
 * methods by name on components of the animator's object, so the small components here record
 * those calls. Tests that read the log add a capturing sink to the shared Log and take it out
 * again in a finally block.
 */
using System.Numerics;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Tests.Animation;

public class AnimatorTests
{
    // Times sit between frame boundaries of the 1/60 s clock, so the frame an event fires on is unambiguous.
    private const float JumpLength = 0.51f;

    /// <summary>
    /// Records the frame of each event call, so tests can check timing as well as order. OnEnd lets
    /// a test act from inside the end event, while the animator is still handling it.
    /// </summary>
    private sealed class EventLog : Component
    {
        public List<(string Name, long Frame)> Calls { get; } = [];

        public Action? OnEnd { get; set; }

        public void OnAnimationEnd()
        {
            Calls.Add((nameof(OnAnimationEnd), Time.FrameCount));
            OnEnd?.Invoke();
        }

        /// <summary>
        /// Private on purpose of the check: an event reaches it by name, so renaming it means
        /// changing the "Takeoff" string in Jump too.
        /// </summary>
        private void Takeoff() => Calls.Add((nameof(Takeoff), Time.FrameCount));
    }

    /// <summary>
    /// The end event is added before the earlier one, so the expected call order also shows that
    /// events fire by time and not by the order they were added.
    /// </summary>
    private static AnimationClip Jump() =>
        new AnimationClip("playerJump", JumpLength)
            .AddEvent(JumpLength, "OnAnimationEnd")
            .AddEvent(0.11f, "Takeoff")
            .AddPositionKey(0f, Vector3.Zero)
            .AddPositionKey(JumpLength, new Vector3(0f, 0f, 3f));

    /// <summary>
    /// Runs one frame before returning, so a clip triggered by the test starts after frame 1. The
    /// expected frame numbers count from there.
    /// </summary>
    private static (World World, Animator Animator, EventLog Log) Scene()
    {
        var world = new World();
        var obj = world.Create("player");
        var animator = obj.AddComponent<Animator>();
        animator.AddClip(Jump());
        var log = obj.AddComponent<EventLog>();
        world.Run(1);
        return (world, animator, log);
    }

    [Fact]
    public void Events_fire_once_when_play_time_passes_them_and_the_one_at_the_end_fires_as_the_clip_ends()
    {
        var (world, animator, log) = Scene();
        var ended = 0;
        animator.AnimationEnded += _ => ended++;

        animator.SetTrigger("playerJump");
        world.Run(90);

        // Started after frame 1: 0.11 s is passed on frame 1 + 7, the end (0.51 s) on frame 1 + 31.
        Assert.Equal([("Takeoff", 8L), ("OnAnimationEnd", 32L)], log.Calls);
        Assert.Equal(1, ended);
        Assert.False(animator.IsPlaying);
        // No clip is current after the end, yet the pose of the last key remains on the transform.
        Assert.Null(animator.CurrentClip);
        Assert.Equal(new Vector3(0f, 0f, 3f), animator.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_starts_its_state_from_the_start_even_while_it_plays()
    {
        var (world, animator, log) = Scene();
        animator.SetTrigger("playerJump");
        // 20 frames are about 0.33 s: past Takeoff at 0.11 s but short of the end at 0.51 s. The
        // first play therefore adds one Takeoff and no end event.
        world.Run(20);

        animator.SetTrigger("playerJump");

        // Checked before another frame runs, so the trigger itself must rewind the clip and apply
        // its first pose.
        Assert.Equal("playerJump", animator.CurrentClip?.Name);
        Assert.Equal(0f, animator.CurrentTime);
        Assert.Equal(Vector3.Zero, animator.Transform.LocalPosition);
        world.Run(40);
        Assert.Equal(["Takeoff", "Takeoff", "OnAnimationEnd"], log.Calls.Select(c => c.Name));
    }

    [Fact]
    public void An_end_event_may_start_the_next_play_which_then_runs_in_full()
    {
        var (world, animator, log) = Scene();
        var restarts = 1;
        log.OnEnd = () =>
        {
            // The count is tested before it drops, so the first end event restarts the clip and
            // the second, seeing 0, does not. Without this limit the clip would restart at every
            // end.
            if (restarts-- > 0) animator.SetTrigger("playerJump");
        };

        animator.SetTrigger("playerJump");
        // 90 frames are 1.5 s, enough for two plays of 0.51 s each.
        world.Run(90);

        Assert.Equal(["Takeoff", "OnAnimationEnd", "Takeoff", "OnAnimationEnd"], log.Calls.Select(c => c.Name));
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Keys_are_interpolated_onto_the_target_and_the_last_pose_stays()
    {
        var world = new World();
        var obj = world.Create("animated");
        var model = obj.CreateChild("model");
        var animator = obj.AddComponent<Animator>();
        animator.Target = model;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        animator.AddClip(new AnimationClip("spin", 1f)
            .AddPositionKey(0f, Vector3.Zero)
            .AddPositionKey(1f, new Vector3(10f, 0f, 0f))
            .AddRotationKey(0f, Quaternion.Identity)
            .AddRotationKey(1f, turn)
            .AddScaleKey(0.5f, Vector3.One)
            .AddScaleKey(1f, new Vector3(3f)));

        // Play poses the target at once: a quarter of the way from 0 to 10 is 2.5, before any
        // frame has run.
        animator.Play("spin", 0.25f);
        Assert.Equal(2.5f, model.Transform.LocalPosition.X, 4);
        world.Run(15);

        // 15 frames add 0.25 s, which lands at about 0.5 s, right on the first scale key. Rounding
        // may put it on either side, so the expected values are worked out from the time read
        // back.
        var t = animator.CurrentTime;
        Assert.InRange(t, 0.49f, 0.51f);
        Assert.Equal(10f * t, model.Transform.LocalPosition.X, 4);
        var expected = Quaternion.Slerp(Quaternion.Identity, turn, t);
        // A dot product near 1 means two unit quaternions describe nearly the same rotation, which
        // avoids comparing their components one by one.
        Assert.True(Quaternion.Dot(expected, model.Transform.LocalRotation) > 0.99999f);
        // Before its first key a track holds the first key's value.
        Assert.Equal(t <= 0.5f ? 1f : 1f + 4f * (t - 0.5f), model.Transform.LocalScale.X, 4);
        // The animator's own object must stay put, because Target sends the pose to the child.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);

        world.Run(60);
        Assert.Equal(new Vector3(10f, 0f, 0f), model.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f), model.Transform.LocalScale);
        Assert.Null(animator.CurrentClip);
    }

    // Keys at 0, 1 and 2 s moving x through 0, 10 and 30, added in any order, sample as if added in time order.
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 0, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 1, 0)]
    public void Keys_added_out_of_time_order_sample_in_time_order(int first, int second, int third)
    {
        float[] xs = [0f, 10f, 30f];
        var clip = new AnimationClip("slide", 2f);
        // The number is both the key's time in seconds and its index in xs, so each time keeps its
        // position whatever the order.
        foreach (var key in new[] { first, second, third }) clip.AddPositionKey(key, new Vector3(xs[key], 0f, 0f));
        var world = new World();
        var animator = world.Create("animated").AddComponent<Animator>();
        animator.AddClip(clip);

        // The second argument is a fraction of the clip, not seconds. On this 2 s clip 0.25 is 0.5
        // s, halfway from 0 to 10, giving 5; 0.75 is 1.5 s, halfway from 10 to 30, giving 20.
        animator.Play("slide", 0.25f);
        var atHalf = animator.GameObject.Transform.LocalPosition.X;
        animator.Play("slide", 0.75f);

        Assert.Equal(5f, atHalf, 4);
        Assert.Equal(20f, animator.GameObject.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_missing_event_method_is_reported_once_and_the_clip_plays_on()
    {
        var capture = new CaptureLogSink();
        // The log is shared by the whole process, so messages are later filtered by this test's
        // own object name.
        Log.AddSink(capture);
        try
        {
            var world = new World();
            var obj = world.Create("missing-method-host");
            var animator = obj.AddComponent<Animator>();
            animator.AddClip(new AnimationClip("wave", 0.1f).AddEvent(0.05f, "Nobody"));

            // Each play lasts 0.1 s and 10 frames cover about 0.17 s, so the event time is passed
            // three times while one warning is expected.
            for (var i = 0; i < 3; i++)
            {
                animator.Play("wave");
                world.Run(10);
            }

            var warnings = capture.Texts(LogLevel.Warning).Where(w => w.Contains("missing-method-host")).ToList();
            Assert.Equal(["Animation event 'Nobody' of 'wave' on 'missing-method-host': no component has a parameterless method of that name."], warnings);
            Assert.False(animator.IsPlaying);
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    private class BaseHandler : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Reflection on a derived type does not return private methods of its base, so finding
        /// this one takes a walk up the class chain.
        /// </summary>
        private void Inherited() => Calls.Add(nameof(Inherited));
    }

    private sealed class Handler : BaseHandler
    {
        public int Counted()
        {
            Calls.Add(nameof(Counted));
            return Calls.Count;
        }

        /// <summary>
        /// The count makes the text differ between plays: 1 call the first time, 3 the second. The
        /// assertion therefore compares only the start of the message.
        /// </summary>
        public void Fails() => throw new InvalidOperationException($"handler broke after {Calls.Count} calls");
    }

    [Fact]
    public void Event_methods_are_found_up_the_class_chain_whatever_they_return_and_one_that_throws_is_logged()
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            var world = new World();
            var obj = world.Create("handler-host");
            var animator = obj.AddComponent<Animator>();
            animator.AddClip(new AnimationClip("wave", 0.2f)
                .AddEvent(0.05f, "Inherited").AddEvent(0.09f, "Fails").AddEvent(0.13f, "Counted"));
            // Added after the clip, so event methods cannot be looked up when the clip is added.
            var handler = obj.AddComponent<Handler>();

            for (var i = 0; i < 2; i++)
            {
                animator.Play("wave");
                world.Run(20);
            }

            // Counted comes after Fails in the clip, so its presence shows that an exception does
            // not hold back later events.
            Assert.Equal(["Inherited", "Counted", "Inherited", "Counted"], handler.Calls);
            var errors = capture.Texts(LogLevel.Error).Where(e => e.Contains("handler-host")).ToList();
            Assert.Equal(2, errors.Count);
            Assert.All(errors, e => Assert.StartsWith(
                "Animation event 'Fails' of 'wave' failed in Handler on 'handler-host': System.InvalidOperationException: handler broke after", e));
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    [Fact]
    public void Unknown_states_duplicate_states_and_times_outside_a_clip_are_refused()
    {
        var (_, animator, _) = Scene();

        // State names are matched exactly.
        Assert.Throws<ArgumentException>(() => animator.SetTrigger("PlayerJump"));
        Assert.Throws<ArgumentException>(() => animator.Play("fly"));
        // Scene has already added a clip named "playerJump", so a second one clashes by name.
        Assert.Throws<ArgumentException>(() => animator.AddClip(Jump()));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("playerJump", 1.5f));
        Assert.False(animator.IsPlaying);
    }
}
