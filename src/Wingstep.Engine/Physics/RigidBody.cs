using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Physics;

/// <summary>
/// Kinematic bodies move only where code puts them; dynamic bodies move by their velocity and gravity and are
/// stopped by colliders.
/// </summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity { get; set; }

    protected internal override void OnEnabled() => World.Physics.Add(this);

    protected internal override void OnDisabled() => World.Physics.Remove(this);
}
