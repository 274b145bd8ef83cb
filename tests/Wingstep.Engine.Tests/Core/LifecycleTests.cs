/*
 * Pins the order in which a world calls component hooks within a frame, and when activation,
 * destruction and failures take effect. Most of the tests attach journalling recorders, step the
 * world by hand and compare the whole journal, so an extra hook fails them as surely as a missing
 * one.
 */
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Adds a recorder and drops its created and enabled entries, so the journal starts empty for
    /// the part under test. Clearing empties the whole shared list.
    /// </summary>
    private static HookRecorder Add(GameObject obj, List<string> journal, string label)
    {
        var recorder = HookRecorder.AddTo(obj, journal, label);
        journal.Clear();
        return recorder;
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_start_then_update_then_late()
    {
        var world = new World();
        var journal = new List<string>();
        HookRecorder.AddTo(world.Create("a"), journal, "a");

        // 0.04 s owes two fixed steps.
        world.Step(0.04f, default);

        Assert.Equal(["a:created", "a:enabled", "a:started", "a:update", "a:late"], journal.Where(j => j != "a:fixed").ToArray());
        // Fixed steps of a component that has not started yet are skipped; it starts this frame.
        Assert.DoesNotContain("a:fixed", journal);
        // The component has started by now, so the same 0.04 s yields both fixed steps, ahead of
        // the update, and no second start.
        journal.Clear();
        world.Step(0.04f, default);
        Assert.Equal(["a:fixed", "a:fixed", "a:update", "a:late"], journal);
    }

    [Fact]
    public void Configure_sets_up_a_component_before_its_created_hook()
    {
        var world = new World();
        var journal = new List<string>();
        var obj = world.Create("a");
        HookRecorder.AddTo(obj, journal, "first");

        obj.AddComponent<HookRecorder>(r =>
        {
            // The object is known, the component is not one of its components yet, and no hook has run.
            journal.Add($"configure {r.GameObject.Name} {obj.GetComponent<HookRecorder>()!.Label}");
            (r.Journal, r.Label) = (journal, "second");
        });

        Assert.Equal(["first:created", "first:enabled", "configure a first", "second:created", "second:enabled"], journal);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_and_updates_from_the_next_frame()
    {
        var world = new World();
        var journal = new List<string>();
        var spawner = Add(world.Create("spawner"), journal, "s");
        // The child is made in the middle of the update pass. Its created and enabled hooks run at
        // once, between "s:update" and "s:late", but it gets no start, update or late update in
        // that frame.
        spawner.OnFirstUpdate = self => HookRecorder.AddTo(self.GameObject.CreateChild("child"), journal, "c");
        world.Step(FrameClock.Frame, default);
        Assert.Equal(["s:started", "s:update", "c:created", "c:enabled", "s:late"], journal);

        journal.Clear();
        world.Step(FrameClock.Frame, default);
        // The child starts before anything updates in this frame, but after the fixed steps, so
        // only "s" has a fixed entry.
        Assert.Equal(["s:fixed", "c:started", "s:update", "c:update", "s:late", "c:late"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.Create("parent");
        Add(parent.CreateChild("child"), journal, "c");
        world.Run(1);
        journal.Clear();

        parent.SetActive(false);
        world.Run(1);
        // No frame runs after this call, so the enabled entry must come from SetActive itself. The
        // frame before it adds nothing, because the child is inactive with its parent.
        parent.SetActive(true);

        Assert.Equal(["c:disabled", "c:enabled"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.Create("parent");
        var child = parent.CreateChild("child");
        Add(child, journal, "c");
        world.Run(1);

        world.Destroy(parent);
        // Destroy only schedules the work, so the object still exists until the next frame has
        // run.
        Assert.True(parent.Exists);
        journal.Clear();
        world.Run(1);

        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        // The child gets one more complete frame before the teardown, and its hooks run although
        // only the parent was named.
        Assert.Equal(["c:fixed", "c:update", "c:late", "c:disabled", "c:destroyed"], journal);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Delayed_destroy_happens_after_the_given_game_seconds()
    {
        var world = new World();
        var target = world.Create("target");
        world.Destroy(target, 1f);

        // 59 frames are about 0.98 s and 61 about 1.02 s, so the check brackets the one second
        // without depending on how frame 60 rounds.
        world.Run(59);
        Assert.True(target.Exists);
        world.Run(2);
        Assert.False(target.Exists);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var world = new World();
        world.Create("bad").AddComponent<Throwing>();
        // Created after the failing object, so it gets its three updates only if the exception
        // neither leaves the step nor ends the update pass.
        var counter = world.Create("good").AddComponent<Counting>();

        world.Run(3);

        Assert.Equal(3, counter.Updates);
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class Counting : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }
}
