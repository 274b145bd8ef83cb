/*
 * Tests how moving bodies meet solid boxes: stopping at faces, resting, sliding, riding on
 * kinematic boxes and passing through triggers. Each scene runs for a number of frames and the
 * final position is compared with the one worked out from box sizes, within Tolerance. Dynamic
 * bodies move by their velocity, while kinematic boxes are pushed by a Mover that changes their
 * position each frame.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Physics;

public class SweptMotionTests
{
    // Distance at which a stopped body may sit from the face it hit.
    private const float Tolerance = 2e-3f;

    [Theory]
    // speed (units/s), thickness of the box in the way, axis of travel (0 = x, 1 = y downwards).
    [InlineData(20f, 0.3f, 1)]
    [InlineData(20f, 0.3f, 0)]
    [InlineData(80f, 0.05f, 1)]
    [InlineData(200f, 0.3f, 0)]
    [InlineData(200f, 0.01f, 1)]
    [InlineData(3f, 1f, 1)]
    public void A_fast_body_stops_at_the_face_of_a_thin_box_instead_of_passing_it(float speed, float thickness, int axis)
    {
        var world = new World();
        // Thin along the direction of travel and 4 wide across it, so the unit cube can't miss it.
        var size = axis == 1 ? new Vector3(4f, thickness, 4f) : new Vector3(thickness, 4f, 4f);
        var wall = PhysicsScene.Box(world, "wall", Vector3.Zero, size);
        var start = axis == 1 ? new Vector3(0f, 10f, 0f) : new Vector3(-10f, 0f, 0f);
        var direction = axis == 1 ? -Vector3.UnitY : Vector3.UnitX;
        // Gravity is on for the vertical runs only; sideways it would pull the cube off its line
        // to the wall.
        var body = PhysicsScene.FallingCube(world, start, direction * speed, gravity: axis == 1);

        world.Run(120);

        // The cube's centre stops half a unit before the face. With thickness 0.3 that is y = 0.15
        // + 0.5 = 0.65, or x = -0.65 when travelling along x.
        var face = axis == 1 ? wall.WorldBounds.Max.Y + 0.5f : wall.WorldBounds.Min.X - 0.5f;
        var reached = axis == 1 ? body.Transform.Position.Y : body.Transform.Position.X;
        Assert.InRange(reached, face - Tolerance, face + Tolerance);
        // Exactly zero, not merely small: the part of the velocity into the face is removed.
        Assert.Equal(0f, axis == 1 ? body.Velocity.Y : body.Velocity.X);
    }

    [Fact]
    public void A_body_dropped_onto_a_box_comes_to_rest_on_it()
    {
        var world = new World();
        var floor = PhysicsScene.Box(world, "floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var body = PhysicsScene.FallingCube(world, new Vector3(0f, 3f, 0f), new Vector3(0f, -20f, 0f));

        world.Run(30);
        // Taken once the body has landed. The exact comparison after 120 more frames catches any
        // slow sinking or jitter that a tolerance would hide.
        var settled = body.Transform.Position;
        world.Run(120);

        Assert.InRange(settled.Y, 1f - Tolerance, 1f + Tolerance);
        Assert.Equal(settled, body.Transform.Position);
        Assert.Same(floor, body.Ground);
    }

    [Fact]
    public void Only_the_component_into_the_surface_is_stopped_so_a_body_slides_along_a_floor()
    {
        var world = new World();
        // Spans x -50 to 50, so the seam with the second box lies at x = 50.
        PhysicsScene.Box(world, "floor", Vector3.Zero, new Vector3(100f, 1f, 10f));
        // A second floor box flush with the first: sliding across the seam must not catch its edge.
        PhysicsScene.Box(world, "floor2", new Vector3(100f, 0f, 0f), new Vector3(100f, 1f, 10f));
        var body = PhysicsScene.FallingCube(world, new Vector3(0f, 2f, 0f), new Vector3(10f, -5f, 0f));

        world.Run(360);

        Assert.InRange(body.Transform.Position.Y, 1f - Tolerance, 1f + Tolerance);
        // The landing takes away the downward speed and leaves the sideways speed whole; sliding
        // costs nothing either.
        Assert.Equal(10f, body.Velocity.X, 3);
        // At x = 55 the cube's trailing edge is at 54.5, well past the seam.
        Assert.True(body.Transform.Position.X > 55f, $"stopped at x = {body.Transform.Position.X}");
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(0f, 15f)]
    [InlineData(-6f, 40f)]
    public void A_body_standing_on_a_moving_kinematic_box_is_carried_along(float sideways, float forward)
    {
        var world = new World();
        var plane = PhysicsScene.Box(world, "plane", Vector3.Zero, new Vector3(2f, 0.3f, 2f));
        PhysicsScene.Body(plane, kinematic: true);
        var mover = plane.GameObject.AddComponent<Mover>();
        var player = PhysicsScene.FallingCube(world, new Vector3(0f, 2f, 0f), new Vector3(0f, -20f, 0f));
        // Lets the cube land first, so that it is standing on the plane when the movement starts.
        world.Run(30);

        mover.Velocity = new Vector3(sideways, 0f, forward);
        world.Run(60);
        // The plane moves per frame and the cube at fixed steps, so two still frames let the cube
        // catch up before the offset is measured.
        mover.Velocity = Vector3.Zero;
        world.Run(2);

        var offset = player.Transform.Position - plane.Transform.Position;
        // Half the plane's height plus half the cube's: 0.15 + 0.5 = 0.65. The sideways limits are
        // wider, at 0.05.
        Assert.InRange(offset.Y, 0.65f - Tolerance, 0.65f + Tolerance);
        Assert.InRange(MathF.Abs(offset.X), 0f, 0.05f);
        Assert.InRange(MathF.Abs(offset.Z), 0f, 0.05f);
    }

    [Fact]
    public void A_kinematic_box_moving_up_into_a_resting_body_lifts_it_instead_of_swallowing_it()
    {
        var world = new World();
        var lift = PhysicsScene.Box(world, "lift", Vector3.Zero, new Vector3(4f, 0.3f, 4f));
        PhysicsScene.Body(lift, kinematic: true);
        var body = PhysicsScene.FallingCube(world, new Vector3(0f, 2f, 0f));
        world.Run(60);

        // Added after the cube has come to rest, so the lift rises into a body that already stands
        // on it.
        var mover = lift.GameObject.AddComponent<Mover>();
        mover.Velocity = new Vector3(0f, 3f, 0f);
        world.Run(60);
        // The body follows at fixed steps; let it catch up with the lift's last frame of movement.
        mover.Velocity = Vector3.Zero;
        world.Run(2);

        // Proves the lift really rose; the gap below would also be right if neither had moved.
        Assert.True(lift.Transform.Position.Y > 2.9f);
        // Measured from the lift's top to the cube's centre, so half a cube. A swallowed body
        // would give less.
        Assert.InRange(body.Transform.Position.Y - lift.WorldBounds.Max.Y, 0.5f - Tolerance, 0.5f + Tolerance);
    }

    [Fact]
    public void Colliders_of_the_body_s_own_hierarchy_do_not_stop_it_and_children_move_with_it()
    {
        var world = new World();
        PhysicsScene.Box(world, "floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var body = PhysicsScene.FallingCube(world, new Vector3(0f, 5f, 0f));
        // A child box below the body's own box, on its own (no body): part of the falling body.
        var foot = body.GameObject.CreateChild("foot", new Vector3(0f, -1f, 0f)).AddComponent<Collider>();

        world.Run(120);

        // The foot lands on the floor's top at 0.5 and holds up the whole body: its centre is at 1
        // and the body's centre one unit higher, at 2.
        Assert.InRange(foot.WorldBounds.Min.Y, 0.5f - Tolerance, 0.5f + Tolerance);
        Assert.InRange(body.Transform.Position.Y, 2f - Tolerance, 2f + Tolerance);
    }

    [Fact]
    public void Triggers_do_not_stop_a_falling_body()
    {
        var world = new World();
        PhysicsScene.Box(world, "zone", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: true);
        var body = PhysicsScene.FallingCube(world, new Vector3(0f, 3f, 0f));

        world.Run(60);

        // Below -1 the cube's top is under -0.5, the underside of the zone, so it has passed right
        // through.
        Assert.True(body.Transform.Position.Y < -1f);
    }
}
