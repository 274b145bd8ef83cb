using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Game.Content;

/// <summary>Turns its object steadily about a local axis (propellers, coins).</summary>
internal sealed class Spinner : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 90f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, degreesPerSecond * MathF.PI / 180f * Time.Delta);
}
