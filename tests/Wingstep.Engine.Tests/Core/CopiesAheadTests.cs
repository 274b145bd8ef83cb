/*
 * Tests copies of a template that a world makes before they are needed. Instantiate hands out a
 * waiting copy, and the result must match one made on the spot, which is checked by running the
 * same scene both ways and comparing text summaries. While they wait, copies must not show up in
 * roots, component searches or physics, nor run hooks.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Core;

public class CopiesAheadTests
{
    // Points inside its own copy and outside it, to show references are redirected the same way either way.
    private sealed class Row : Component
    {
        public GameObject? Plane;
        public GameObject? Keeper;
    }

    [Fact]
    public void A_copy_made_ahead_is_handed_out_exactly_as_a_fresh_copy_would_be()
    {
        Assert.Equal(Describe(ahead: false), Describe(ahead: true));
    }

    [Fact]
    public void Copies_waiting_run_no_hook_are_found_nowhere_and_go_with_their_scene()
    {
        var world = new World();
        world.Scenes.Register("Main", w => w.Create("keeper"));
        world.Scenes.LoadNow("Main");
        // Built after the scene is loaded, so Roots[0] is the keeper that the scene's setup
        // created.
        var template = Template(world, world.Roots[0], out var journal);

        world.MakeCopiesAhead(template, 3);
        world.Run(2);

        Assert.Empty(journal);
        // The one root is the keeper; the three waiting copies are not counted.
        Assert.Single(world.Roots);
        Assert.Null(world.FindComponent<HookRecorder>());
        Assert.Empty(world.Physics.Colliders);
        // Takes one of the three waiting copies, leaving 2. Loading the scene again then drops
        // those.
        world.Instantiate(template);
        Assert.Equal(2, world.CopiesAhead(template));
        world.Scenes.LoadNow("Main");
        Assert.Equal(0, world.CopiesAhead(template));
    }

    [Fact]
    public void Only_templates_are_copied_ahead()
    {
        var world = new World();
        Assert.Throws<ArgumentException>(() => world.MakeCopiesAhead(world.Create("live"), 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.MakeCopiesAhead(world.CreateTemplate("t"), -1));
    }

    /// <summary>
    /// Sums up what a caller could notice: hook order, redirected references, parent, positions and
    /// counts. A new difference between the two paths is caught only if it shows in this text.
    /// </summary>
    private static string Describe(bool ahead)
    {
        var world = new World();
        var keeper = world.Create("keeper");
        var template = Template(world, keeper, out _);
        // Two copies are made for the two Instantiate calls below, so none wait at the end and the
        // final count is 0 on both paths.
        if (ahead) world.MakeCopiesAhead(template, 2);
        world.Run(1);

        // One copy goes under a parent and the other to the root, so both kinds of placement are
        // compared.
        var first = world.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity, keeper);
        var second = world.Instantiate(template, new Vector3(3f, 0f, 0f));
        world.Run(2);

        var row = first.RequireComponent<Row>();
        var recorders = new List<HookRecorder>();
        first.GetComponentsInChildren(recorders);
        second.GetComponentsInChildren(recorders);
        var hooks = string.Join(" ", recorders.SelectMany(r => r.Journal));
        return $"{hooks} | inner {ReferenceEquals(row.Plane, first.Children[0])} outer {ReferenceEquals(row.Keeper, keeper)} " +
               $"| parent {first.Parent?.Name} at {first.Transform.Position} and {second.Children[0].Transform.Position} " +
               $"| roots {world.Roots.Count} colliders {world.Physics.Colliders.Count} waiting {world.CopiesAhead(template)}";
    }

    private static GameObject Template(World world, GameObject keeper, out List<string> journal)
    {
        journal = [];
        var template = world.CreateTemplate("row");
        var plane = template.CreateChild("plane", new Vector3(1f, 0f, 0f));
        plane.AddComponent<Collider>();
        HookRecorder.AddTo(template, journal, "row");
        HookRecorder.AddTo(plane, journal, "plane");
        var row = template.AddComponent<Row>();
        // Plane lies inside the template and must point to the copy's own child afterwards; Keeper
        // lies outside and must remain the same object.
        row.Plane = plane;
        row.Keeper = keeper;
        return template;
    }
}
