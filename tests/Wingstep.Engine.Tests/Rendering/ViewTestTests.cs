/*
 * Checks when a renderer counts as visible and when OnLeftView is raised. Most tests build a
 * camera and a unit cube with Scene, move the cube between InView and OutOfView, and run the
 * world, since visibility and hooks are only renewed by a run. LeftViewCounter counts the hooks of
 * one object, while LeftViewLog writes names to a shared list so that the order across objects can
 * be compared.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Tests.Rendering;

public class ViewTestTests
{
    private static readonly Model Cube = new("cube", [new ModelPart(Primitive.Cube, Vector3.Zero, Vector3.One)]);

    private sealed class LeftViewCounter : Component
    {
        public int Count { get; private set; }

        protected internal override void OnLeftView() => Count++;
    }

    // A camera at the origin looking along +z, and a unit cube with a counter on its object.
    private static (World World, GameObject Cube, LeftViewCounter Counter) Scene(Vector3 cubeAt)
    {
        var world = new World();
        world.Create("camera").AddComponent<Camera>();
        var cube = world.Create("cube", cubeAt);
        cube.AddComponent<MeshRenderer>().Model = Cube;
        var counter = cube.AddComponent<LeftViewCounter>();
        return (world, cube, counter);
    }

    private sealed class LeftViewLog : Component
    {
        /// <summary>
        /// Must be set before the object can leave the view, as the hook adds to it without a null
        /// check.
        /// </summary>
        public List<string>? Heard { get; set; }

        protected internal override void OnLeftView() => Heard!.Add(GameObject.Name);
    }

    private static readonly Vector3 InView = new(0f, 0f, 10f);
    private static readonly Vector3 OutOfView = new(40f, 0f, 10f);

    [Fact]
    public void Leaving_the_view_raises_the_hook_once_and_coming_back_and_leaving_again_raises_it_again()
    {
        var (world, cube, counter) = Scene(InView);
        world.Run(3);
        Assert.Equal(0, counter.Count);

        cube.Transform.Position = OutOfView;
        // Five frames out of view still give one call: the hook marks the change, not the state.
        world.Run(5);
        Assert.Equal(1, counter.Count);

        cube.Transform.Position = InView;
        // The cube must be in view during a run before it leaves again. Without these frames both
        // moves would fall between two view tests and no second leaving would be noticed.
        world.Run(2);
        cube.Transform.Position = OutOfView;
        world.Run(2);
        Assert.Equal(2, counter.Count);
    }

    [Fact]
    public void A_renderer_never_seen_raises_nothing()
    {
        var (world, cube, counter) = Scene(OutOfView);

        world.Run(10);

        Assert.Equal(0, counter.Count);
        Assert.False(cube.RequireComponent<MeshRenderer>().IsVisible);
    }

    /// <summary>
    /// The cube was in view when it was switched off, so a seen state carried over the pause would
    /// wrongly raise the hook on its first frame back.
    /// </summary>
    [Fact]
    public void Switching_an_object_off_raises_nothing_even_when_it_comes_back_out_of_view()
    {
        var (world, cube, counter) = Scene(InView);
        world.Run(2);

        cube.SetActive(false);
        world.Run(2);
        // Reused somewhere no camera sees, as a pooled plane is.
        cube.Transform.Position = OutOfView;
        cube.SetActive(true);
        world.Run(3);

        Assert.Equal(0, counter.Count);
    }

    /// <summary>
    /// The cube reaches half a unit each way from its centre. At z = 499 it ends at 499.5 and is
    /// seen; at z = 501 it starts at 500.5 and is not. The pairs 3 and 4 in x, and 6 and 7 in y,
    /// close in on the side and top edges in the same way.
    /// </summary>
    [Theory]
    // Bounds reaching into the view count as seen; the view is mirrored in x, so both sides are checked.
    [InlineData(3f, 0f, 10f, true)]
    [InlineData(-3f, 0f, 10f, true)]
    [InlineData(0f, 6f, 10f, true)]
    [InlineData(0f, 0f, 499f, true)]
    [InlineData(0f, 0f, -2f, false)]
    [InlineData(0f, 0f, 501f, false)]
    [InlineData(4f, 0f, 10f, false)]
    [InlineData(0f, 7f, 10f, false)]
    public void Visibility_follows_the_camera_frustum(float x, float y, float z, bool seen)
    {
        var (world, cube, _) = Scene(new Vector3(x, y, z));

        world.Run(1);

        Assert.Equal(seen, cube.RequireComponent<MeshRenderer>().IsVisible);
    }

    // The hooks may switch objects off or pool them, so their order is part of what a run does.
    [Fact]
    public void Objects_of_several_trees_leaving_together_hear_it_in_the_order_their_renderers_came()
    {
        var world = new World();
        world.Create("camera").AddComponent<Camera>();
        var heard = new List<string>();
        var row = world.Create("row", InView);
        var single = world.Create("single", InView);
        void Listen(GameObject obj)
        {
            obj.AddComponent<MeshRenderer>().Model = Cube;
            obj.AddComponent<LeftViewLog>().Heard = heard;
        }
        // The single object is added between parts of the row on purpose: hooks raised tree by
        // tree would give first, second, third, single and fail the test.
        Listen(row.CreateChild("first", Vector3.Zero));
        Listen(single);
        Listen(row.CreateChild("second", Vector3.Zero));
        Listen(row.CreateChild("third", Vector3.Zero));
        world.Run(3);

        row.Transform.Position = OutOfView;
        single.Transform.Position = OutOfView;
        world.Run(3);

        Assert.Equal(["first", "single", "second", "third"], heard);
    }

    [Fact]
    public void Another_camera_that_still_sees_it_keeps_it_in_view()
    {
        var (world, cube, counter) = Scene(InView);
        // This camera also looks along +z, so the cube at x = 40 is ten units straight ahead of
        // it. Leaving the first camera's view is then no leaving at all, because a renderer is
        // visible while any camera sees it.
        world.Create("second camera", new Vector3(40f, 0f, 0f)).AddComponent<Camera>();
        world.Run(2);

        cube.Transform.Position = OutOfView;
        world.Run(2);

        Assert.Equal(0, counter.Count);
        Assert.True(cube.RequireComponent<MeshRenderer>().IsVisible);
    }
}
