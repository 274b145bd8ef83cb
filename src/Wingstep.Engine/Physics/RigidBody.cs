using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Physics;

/// <summary>
/// Kinematic bodies move only where code puts them; dynamic bodies move by their velocity and gravity and are
/// stopped by colliders. A dynamic body standing on another collider is carried along when that collider moves.
/// </summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity { get; set; }

    /// <summary>The collider this dynamic body stood on after the last fixed step, if any.</summary>
    public Collider? Ground { get; internal set; }

    // Where the ground's box centre was after the last step; its movement since then carries the body.
    internal Vector3 GroundAnchor { get; set; }

    protected internal override void OnEnabled() => World.Physics.Add(this);

    protected internal override void OnDisabled()
    {
        Ground = null;
        World.Physics.Remove(this);
    }
}
