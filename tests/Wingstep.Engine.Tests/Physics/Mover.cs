using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Tests.Physics;

/// <summary>Moves its object by a fixed velocity every frame, as game code moves kinematic platforms.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }

    protected internal override void OnUpdate() => Transform.Position += Velocity * Time.Delta;
}
