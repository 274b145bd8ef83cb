/*
 * Checks how scenes are replaced: when a load takes effect, what survives it and how background
 * loads report back. Scenes are registered as builder functions, and Keeper and DeferredKeeper are
 * objects that keep themselves across loads and remove any duplicate a later load builds. Their
 * Instance fields are static and so outlive each test's world, which is why the tests that use
 * them set them back to null at the end.
 */
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;

namespace Wingstep.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>A single live instance kept across loads; a copy brought by a later load removes itself.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance { get; set; }

        protected internal override void OnCreated()
        {
            // A destroyed instance does not count as live, so a new keeper can take its place.
            if (Instance is { } live && live.Exists)
            {
                World.DestroyImmediate(GameObject);
                return;
            }
            Instance = this;
            World.KeepAcrossLoads(GameObject);
        }
    }

    private sealed class Marker : Component;

    /// <summary>A duplicate that removes itself the deferred way; it must still never start.</summary>
    private sealed class DeferredKeeper : Component
    {
        public static DeferredKeeper? Instance;
        public static int Starts;

        protected internal override void OnCreated()
        {
            if (Instance is { } live && live.Exists)
            {
                // The deferred destroy leaves the duplicate in the world for a while after
                // OnCreated returns, and in that gap it could be started by mistake.
                World.Destroy(GameObject);
                return;
            }
            Instance = this;
            World.KeepAcrossLoads(GameObject);
        }

        protected internal override void OnStarted() => Starts++;
    }

    [Fact]
    public void A_duplicate_destroyed_while_its_scene_is_built_never_starts()
    {
        var world = new World();
        world.Scenes.Register("Main", w => w.Create("keeper").AddComponent<DeferredKeeper>());
        world.Scenes.LoadNow("Main");
        // This frame lets the first keeper start, which accounts for the single start expected
        // below.
        world.Run(1);

        world.Scenes.Load("Main");
        // The first frame ends with the load, and the second is the one in which a duplicate that
        // was wrongly left alive would start.
        world.Run(2);

        Assert.Equal(1, DeferredKeeper.Starts);
        Assert.Single(world.Roots, r => r.Name == "keeper");
        DeferredKeeper.Instance = null;
        DeferredKeeper.Starts = 0;
    }

    /// <summary>
    /// The list gets a scene's name each time its builder runs, so a test can tell a reload from a
    /// load that did nothing. Other builds no objects.
    /// </summary>
    private static World WorldWithScenes(List<string> built)
    {
        var world = new World();
        world.Scenes.Register("Main", w =>
        {
            built.Add("Main");
            w.Create("keeper").AddComponent<Keeper>();
            w.Create("level").AddComponent<Marker>();
        });
        world.Scenes.Register("Other", w => built.Add("Other"));
        return world;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_keeping_survivors()
    {
        var built = new List<string>();
        var world = WorldWithScenes(built);
        world.Scenes.LoadNow("Main");
        var level = world.Find("level")!;
        var keeper = world.Find("keeper")!;

        world.Scenes.Load("Main");
        // Load only asks for the change: the old level lives on until the frame has run.
        Assert.True(level.Exists);
        world.Run(1);

        Assert.False(level.Exists);
        Assert.True(keeper.Exists);
        Assert.NotSame(level, world.Find("level"));
        // The reloaded scene brought a second keeper, which removed itself at once.
        Assert.Single(world.Roots, r => r.Name == "keeper");
        Assert.Equal(["Main", "Main"], built);
        Keeper.Instance = null;
    }

    [Fact]
    public void A_background_load_is_done_after_the_new_scene_exists_and_a_surviving_routine_sees_it()
    {
        var built = new List<string>();
        var world = WorldWithScenes(built);
        // Other has no level object, so one found later can only come from the background load of
        // Main.
        world.Scenes.LoadNow("Other");
        var runner = world.Create("runner");
        var host = runner.AddComponent<Marker>();
        // Without this the runner would go with the old scene, and its routine would end before it
        // could report.
        world.KeepAcrossLoads(runner);
        GameObject? found = null;

        host.StartRoutine(Reload(world, r => found = r));
        world.Run(5);

        Assert.NotNull(found);
        Assert.True(found!.Exists);
        Assert.Equal("Main", world.Scenes.ActiveSceneName);
        Assert.True(runner.Exists);
        Keeper.Instance = null;
    }

    private static IEnumerator<Wait> Reload(World world, Action<GameObject?> report)
    {
        var load = world.Scenes.LoadInBackground("Main");
        // The wait must end only once the new scene is built, or the search below would report
        // null.
        yield return Wait.For(load);
        report(world.Find("level"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_clearly()
    {
        var world = new World();
        // The refusal comes from the call itself, not from the later frame in which the load would
        // take place, and it names the scene.
        var error = Assert.Throws<ArgumentException>(() => world.Scenes.Load("Missing"));
        Assert.Contains("'Missing'", error.Message);
    }
}
