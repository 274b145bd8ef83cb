/*
 * These tests pin what happens when a hook changes the world while its own object is being torn
 * down. Each one puts recorders on live objects, plants an action in a disabled or destroyed hook,
 * destroys the object and compares the shared journal with the exact order of hooks expected. The
 * journal and the world belong to the test instance, so the actions and the assertions see the
 * same list.
 */
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;

namespace Wingstep.Engine.Tests.Core;

/// <summary>What hooks may do while their own object is being destroyed.</summary>
public class DestructionTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// Runs one frame so that the component is created, enabled and started before the test
    /// destroys it, then clears the journal so that only teardown entries are compared. The clear
    /// also drops entries of recorders added earlier.
    /// </summary>
    private HookRecorder Live(GameObject obj, string label)
    {
        var recorder = HookRecorder.AddTo(obj, _journal, label);
        _world.Run(1);
        _journal.Clear();
        return recorder;
    }

    [Fact]
    public void A_component_added_by_a_destroyed_hook_is_created_and_destroyed_but_never_enabled()
    {
        var obj = _world.Create("obj");
        // "late" gets no enabled entry, and so no disabled entry either: the two come as a pair.
        Live(obj, "a").WhenDestroyed = self => HookRecorder.AddTo(self.GameObject, _journal, "late");

        _world.DestroyImmediate(obj);
        // The extra frames would bring out a start or update of anything that survived the
        // destruction.
        _world.Run(2);

        Assert.Equal(["a:disabled", "a:destroyed", "late:created", "late:destroyed"], _journal);
    }

    [Fact]
    public void A_child_created_by_a_destroyed_hook_goes_with_its_parent()
    {
        var obj = _world.Create("obj");
        GameObject? child = null;
        Live(obj, "a").WhenDestroyed = self =>
        {
            child = self.GameObject.CreateChild("child");
            HookRecorder.AddTo(child, _journal, "c");
        };

        _world.DestroyImmediate(obj);
        _world.Run(2);

        Assert.NotNull(child);
        Assert.False(child.Exists);
        Assert.Equal(["a:disabled", "a:destroyed", "c:created", "c:destroyed"], _journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_started_during_destruction_does_not_outlive_the_object(bool fromDestroyedHook)
    {
        var obj = _world.Create("obj");
        var recorder = Live(obj, "a");
        var resumes = 0;
        Routine? routine = null;
        Action<HookRecorder> start = self => routine = self.StartRoutine(Forever(() => resumes++));
        if (fromDestroyedHook) recorder.WhenDestroyed = start;
        else recorder.WhenDisabled = start;

        // Destroy takes effect at the end of the first of the three frames, which leaves two more
        // in which a surviving routine would be resumed.
        _world.Destroy(obj);
        _world.Run(3);

        Assert.NotNull(routine);
        Assert.False(routine.Value.IsRunning);
        Assert.Equal(0, _world.Routines.Count);
        // Forever ticks before its first yield, so starting the routine may itself count one; a
        // second tick would mean it ran on.
        Assert.True(resumes <= 1, $"resumed {resumes} times");
    }

    [Fact]
    public void Destroying_an_object_again_from_its_own_disabled_hook_runs_each_hook_once()
    {
        var obj = _world.Create("obj");
        // The nested call comes while the outer one is still disabling components. "b:disabled"
        // before "a:destroyed" shows that it does not run ahead of the outer pass.
        Live(obj, "a").WhenDisabled = self => _world.DestroyImmediate(self.GameObject);
        Live(obj, "b");

        _world.DestroyImmediate(obj);

        Assert.Equal(["a:disabled", "b:disabled", "a:destroyed", "b:destroyed"], _journal);
        Assert.Empty(_world.Roots);
    }

    [Fact]
    public void A_child_moved_under_an_object_being_destroyed_is_disabled_and_destroyed_with_it()
    {
        var obj = _world.Create("obj");
        var outsider = _world.Create("outsider");
        Live(outsider, "o");
        // The outsider arrives after its new parent's disabling has begun, yet must still be
        // disabled, and as a child it is destroyed before the parent's own component.
        Live(obj, "a").WhenDisabled = _ => outsider.SetParent(obj);

        _world.DestroyImmediate(obj);

        Assert.False(outsider.Exists);
        Assert.Equal(["a:disabled", "o:disabled", "o:destroyed", "a:destroyed"], _journal);
    }

    private static IEnumerator<Wait> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }
}
