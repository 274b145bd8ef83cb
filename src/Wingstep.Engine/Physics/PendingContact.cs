using System.Numerics;

namespace Wingstep.Engine.Physics;

/// <summary>A pair that began touching during a step, kept until every body has moved and hooks may run.</summary>
/// <param name="Normal">Unit normal pointing from <paramref name="Second"/> towards <paramref name="First"/>.</param>
/// <param name="Order">Where the pair comes in the step's dispatch: by the colliders' places in registration order.</param>
internal readonly record struct PendingContact(Collider First, Collider Second, Vector3 Normal, bool IsTrigger, long Order);
