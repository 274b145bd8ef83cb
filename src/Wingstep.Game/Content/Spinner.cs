using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Game.Content;

/// <summary>Turns its object steadily about a local axis (propellers, coins).</summary>
internal sealed class Spinner : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 90f;

    // Frames are nearly always the same length, so the turn of one frame is made again only when its angle changes.
    private float _stepAngle = float.NaN;
    private Vector3 _stepAxis;
    private Quaternion _step;

    protected override void OnUpdate()
    {
        var angle = degreesPerSecond * MathF.PI / 180f * Time.Delta;
        if (angle != _stepAngle || axis != _stepAxis)
        {
            _stepAngle = angle;
            _stepAxis = axis;
            _step = Quaternion.CreateFromAxisAngle(axis, angle);
        }
        Transform.LocalRotation *= _step;
    }
}
