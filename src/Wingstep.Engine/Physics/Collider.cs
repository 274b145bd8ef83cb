using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Physics;

/// <summary>An axis-aligned box in the object's space (scaled by its world scale, rotation ignored).</summary>
public class Collider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Triggers report overlaps but never block.</summary>
    public bool IsTrigger { get; set; }

    public Bounds WorldBounds
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return new Bounds(Transform.TransformPoint(Center), Size * scale);
        }
    }

    /// <summary>The rigid body this collider moves with: its own, or the nearest one above it.</summary>
    /// <remarks>Searched again only after the world's objects or components changed: the physics step asks every step.</remarks>
    public RigidBody? AttachedBody
    {
        get
        {
            var version = World.StructureVersion;
            if (_bodyVersion != version)
            {
                _body = GameObject.GetComponentInParent<RigidBody>();
                _bodyVersion = version;
            }
            return _body;
        }
    }

    private RigidBody? _body;
    private int _bodyVersion = -1;

    // Orders the colliders of a pair; assigned when the collider joins the physics world.
    internal int PhysicsId { get; set; }

    protected internal override void OnEnabled() => World.Physics.Add(this);

    protected internal override void OnDisabled() => World.Physics.Remove(this);
}
