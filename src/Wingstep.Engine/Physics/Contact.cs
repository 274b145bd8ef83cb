using System.Numerics;

namespace Wingstep.Engine.Physics;

/// <summary>A contact between two colliders, seen from the object that receives it.</summary>
/// <param name="Other">The collider touched.</param>
/// <param name="Normal">Unit normal pointing away from <paramref name="Other"/>.</param>
public readonly record struct Contact(Collider Other, Vector3 Normal);
