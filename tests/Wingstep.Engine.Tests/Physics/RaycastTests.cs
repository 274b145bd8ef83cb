/*
 * Tests ray queries against a small column of boxes: which collider is hit, at what distance, and
 * which arguments are refused. No test steps the world, so the queries have to work on boxes as
 * they were just placed.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Physics;

public class RaycastTests
{
    // A column of boxes under x = z = 0: a trigger on top, then two solid boxes.
    private static World Column()
    {
        var world = new World();
        PhysicsScene.Box(world, "trigger", new Vector3(0f, 3f, 0f), Vector3.One, trigger: true);
        PhysicsScene.Box(world, "upper", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f));
        PhysicsScene.Box(world, "lower", new Vector3(0f, -4f, 0f), new Vector3(2f, 1f, 2f));
        return world;
    }

    [Theory]
    // From (0, 5, 0) straight down: the trigger is passed, the nearer solid box wins, a short ray misses.
    [InlineData(10f, "upper", 4.5f)]
    [InlineData(4.5f, "upper", 4.5f)]
    [InlineData(4.4f, null, 0f)]
    public void A_ray_hits_the_nearest_solid_box_within_its_length(float maxDistance, string? expected, float distance)
    {
        var world = Column();

        // The top of "upper" is at y 0.5, so the distance from y 5 is 4.5. A ray of exactly that
        // length still hits; one of 4.4 falls short.
        var found = world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, maxDistance, out var hit);

        Assert.Equal(expected is not null, found);
        // On a miss there is no hit to check.
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), hit.Point);
    }

    [Fact]
    public void A_ray_starting_inside_a_box_finds_what_lies_beyond_it()
    {
        var world = Column();

        // From inside "upper" (like a landing test from inside the caster's own box).
        Assert.True(world.Physics.Raycast(new Vector3(0f, 0.2f, 0f), new Vector3(0f, -2f, 0f), 5f, out var hit));

        Assert.Equal("lower", hit.Collider.GameObject.Name);
        // From y 0.2 to the top of "lower" at -3.5 is 3.7. The direction has length 2, so this
        // also shows that distance is in world units and not in multiples of the direction.
        Assert.Equal(3.7f, hit.Distance, 4);
    }

    [Fact]
    public void A_ray_sees_boxes_where_code_has_just_put_them()
    {
        var world = Column();
        // Moved with no step afterwards, so a query using positions kept from an earlier step
        // would still find "upper".
        world.Find("upper")!.Transform.Position = new Vector3(50f, 0f, 0f);

        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out var hit));

        Assert.Equal("lower", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void A_ray_without_a_direction_is_refused()
    {
        var world = Column();

        Assert.Throws<ArgumentException>(() => world.Physics.Raycast(Vector3.Zero, Vector3.Zero, 5f, out _));
        // A negative length is refused with a different exception from a zero direction.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.Raycast(Vector3.Zero, Vector3.UnitY, -1f, out _));
    }
}
