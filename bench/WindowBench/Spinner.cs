using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.WindowBench;

/// <summary>Turns its object slowly about the vertical axis.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.Delta);
}
