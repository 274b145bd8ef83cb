/*
 * Box creates an object with a collider, Body adds a rigid body to such an object, and FallingCube
 * chains the two.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Physics;

/// <summary>Builds boxes and bodies for physics tests.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The position is the centre of the box. Without a later call to Body the box has no rigid
    /// body and serves as static scenery.
    /// </summary>
    public static Collider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = world.Create(name, position);
        var collider = obj.AddComponent<Collider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>
    /// The defaults give a dynamic body under gravity, at rest. Call it once per box, since each
    /// call adds another RigidBody.
    /// </summary>
    public static RigidBody Body(Collider collider, bool kinematic = false, bool gravity = true, Vector3 velocity = default)
    {
        var body = collider.GameObject.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>A dynamic unit cube with its centre at <paramref name="position"/>.</summary>
    public static RigidBody FallingCube(World world, Vector3 position, Vector3 velocity = default, bool gravity = true) =>
        Body(Box(world, "cube", position, Vector3.One), velocity: velocity, gravity: gravity);
}
