using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Effects;

/// <summary>A one-shot burst of small particles flying out from the object's position and fading.</summary>
public sealed class ParticleBurst : Component
{
    public int Count { get; set; } = 16;

    public float Speed { get; set; } = 3f;

    public float Lifetime { get; set; } = 0.6f;

    public float Size { get; set; } = 0.15f;

    public Color Color { get; set; } = new(1f, 0.85f, 0.2f);

    public bool IsPlaying => throw new NotImplementedException();

    public void Play() => throw new NotImplementedException();
}
