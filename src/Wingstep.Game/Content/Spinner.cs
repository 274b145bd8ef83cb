using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Game.Content;

/// <summary>Turns its object steadily about a local axis (propellers, coins).</summary>
internal sealed class Spinner : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 90f;

    /// <summary>The turn is only for the eye (no collider, view hook or rule reads it): a world nothing draws leaves it still.</summary>
    public bool decoration;

    // Frames are nearly always the same length, so the turn of one frame is made again only when its angle changes.
    private float _stepAngle = float.NaN;
    private Vector3 _stepAxis;
    private Quaternion _step;

    protected override void OnUpdate()
    {
        if (decoration && !World.Views.ForDrawing) return;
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
