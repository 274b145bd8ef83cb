using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Bench;

/// <summary>Moves its object sideways across the lane and wraps around, as the game moves its planes.</summary>
internal sealed class Slider : Component
{
    public float Speed { get; set; } = 5f;

    protected internal override void OnUpdate()
    {
        var p = Transform.Position + new Vector3(Speed * Time.Delta, 0f, 0f);
        if (p.X > 25f) p.X = -25f;
        Transform.Position = p;
    }
}
