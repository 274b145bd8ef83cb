namespace Wingstep.Engine.Physics;

/// <summary>Two colliders in a fixed order (by registration id), so a pair has one key whichever side found it.</summary>
internal readonly record struct ColliderPair
{
    private ColliderPair(Collider first, Collider second)
    {
        First = first;
        Second = second;
    }

    public Collider First { get; }

    public Collider Second { get; }

    public static ColliderPair Of(Collider a, Collider b) => a.PhysicsId <= b.PhysicsId ? new(a, b) : new(b, a);
}
