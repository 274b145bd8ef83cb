/*
 * Result of a raycast; a miss leaves it default, Collider null.
 */
using System.Numerics;

namespace Wingstep.Engine.Physics;

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
