using System.Numerics;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Effects;

/// <summary>One live particle of a burst as a renderer draws it: a world position, a size and a faded colour.</summary>
public readonly record struct Particle(Vector3 Position, float Size, Color Color, float Alpha);
