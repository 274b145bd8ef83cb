using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Effects;

/// <summary>
/// A one-shot burst of small particles flying out from the object's position, shrinking and fading over their
/// lifetime. Particles keep their offset from the object, so a burst parented to a moving object travels with it.
/// </summary>
public sealed class ParticleBurst : Component
{
    // Sized when copied or on the first play (and grown only if Count grows), so playing and advancing allocate nothing after.
    private Particle[] _particles = [];
    private Vector3[] _offsets = [];
    private Vector3[] _velocities = [];
    private int _live;
    private float _age;

    public int Count { get; set; } = 16;

    public float Speed { get; set; } = 3f;

    public float Lifetime { get; set; } = 0.6f;

    public float Size { get; set; } = 0.15f;

    public Color Color { get; set; } = new(1f, 0.85f, 0.2f);

    /// <summary>
    /// A burst that is only looked at takes its directions from a generator of its own instead of the world's random
    /// source, so showing it changes nothing the game draws from that source later (and so nothing of a run's course).
    /// </summary>
    public bool Decoration { get; set; }

    // Xorshift state of a decoration's own directions; any start but zero does.
    private uint _spread = 0x9E3779B9u;

    public bool IsPlaying => _live > 0;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _live);

    /// <summary>Emits <see cref="Count"/> particles in random directions (from the world's random source, unless a
    /// <see cref="Decoration"/>), restarting a burst in flight.</summary>
    public void Play()
    {
        if (Count < 0) throw new InvalidOperationException($"The particle burst on '{GameObject.Name}' has a negative count ({Count}).");
        if (!(Lifetime > 0f)) throw new InvalidOperationException($"The particle burst on '{GameObject.Name}' needs a positive lifetime, not {Lifetime}.");
        MakeParticles();
        var origin = Transform.Position;
        for (var i = 0; i < Count; i++)
        {
            _offsets[i] = Vector3.Zero;
            _velocities[i] = RandomDirection() * Speed;
            _particles[i] = new Particle(origin, Size, Color, Color.A);
        }
        _live = Count;
        _age = 0f;
    }

    // A copy gets its particles with the copy, so a copy made ahead plays its first burst without allocating.
    protected internal override void OnCopied(Component source) => MakeParticles();

    private void MakeParticles()
    {
        if (_particles.Length >= Count) return;
        _particles = new Particle[Count];
        _offsets = new Vector3[Count];
        _velocities = new Vector3[Count];
    }

    protected internal override void OnUpdate()
    {
        if (_live == 0) return;
        var dt = Time.Delta;
        _age += dt;
        if (_age >= Lifetime)
        {
            _live = 0;
            return;
        }
        var left = 1f - _age / Lifetime;
        var origin = Transform.Position;
        for (var i = 0; i < _live; i++)
        {
            _offsets[i] += _velocities[i] * dt;
            _particles[i] = new Particle(origin + _offsets[i], Size * left, Color, Color.A * left);
        }
    }

    // Uniform on the unit sphere: uniform height and uniform angle around the vertical.
    private Vector3 RandomDirection()
    {
        var y = Decoration ? -1f + 2f * NextSpread() : Random.Range(-1f, 1f);
        var angle = Decoration ? 2f * MathF.PI * NextSpread() : Random.Range(0f, 2f * MathF.PI);
        var radius = MathF.Sqrt(Math.Max(0f, 1f - y * y));
        return new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
    }

    private float NextSpread()
    {
        _spread ^= _spread << 13;
        _spread ^= _spread >> 17;
        _spread ^= _spread << 5;
        return (_spread >> 8) * (1f / (1 << 24));
    }
}
