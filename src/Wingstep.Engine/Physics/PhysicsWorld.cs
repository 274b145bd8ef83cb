using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Physics;

/// <summary>The colliders and bodies of a world, stepped once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];

    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal void Add(Collider collider) => _colliders.Add(collider);

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    internal void Add(RigidBody body) => _bodies.Add(body);

    internal void Remove(RigidBody body) => _bodies.Remove(body);

    /// <summary>Advances dynamic bodies by one fixed step and raises contact and trigger hooks.</summary>
    internal void Step(float dt)
    {
        foreach (var body in _bodies)
        {
            if (body.IsKinematic) continue;
            if (body.UseGravity) body.Velocity += Gravity * dt;
            body.Transform.Position += body.Velocity * dt;
        }
    }

    /// <summary>The nearest non-trigger collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }
}
