using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Physics;

/// <summary>Finding the pairs that began touching in a step and raising their hooks.</summary>
public sealed partial class PhysicsWorld
{
    private HashSet<ColliderPair> _touching = [];
    private HashSet<ColliderPair> _touchingNow = [];
    private readonly List<PendingContact> _began = [];
    private readonly List<(int First, int Second)> _candidates = [];
    // The collider ForgetPairsOf is removing; the predicate is made once so leaving allocates nothing.
    private Collider? _leaving;
    private Predicate<ColliderPair>? _involvesLeaving;

    /// <summary>
    /// Solid pairs count when at least one side is a dynamic body; trigger pairs when at least one side has a body
    /// (kinematic ones moved by code included). Colliders of one body or one hierarchy never pair. Pairs that began
    /// are dispatched in the order of the colliders' registration, whatever order the broad phase found them in.
    /// </summary>
    private void FindBeganContacts()
    {
        _touchingNow.Clear();
        var count = _colliders.Count;
        _broadPhase.FindCandidates(_bounds.AsSpan(0, count), _active.AsSpan(0, count), _candidates);
        for (var c = 0; c < _candidates.Count; c++)
        {
            var (i, j) = _candidates[c];
            if (i > j) (i, j) = (j, i);
            var ownerA = _owners[i];
            var ownerB = _owners[j];
            if (ReferenceEquals(ownerA, ownerB)) continue;
            var a = _colliders[i];
            var b = _colliders[j];
            var trigger = a.IsTrigger || b.IsTrigger;
            if (!trigger && !IsDynamic(ownerA) && !IsDynamic(ownerB)) continue;
            if (!Touching(_bounds[i], _bounds[j], trigger ? 0f : Skin)) continue;
            if (Related(a.GameObject, b.GameObject)) continue;
            var pair = ColliderPair.Of(a, b);
            _touchingNow.Add(pair);
            if (!_touching.Contains(pair)) _began.Add(new PendingContact(a, b, SeparatingNormal(_bounds[i], _bounds[j]), trigger, (long)i * count + j));
        }
        if (_began.Count > 1) _began.Sort(static (x, y) => x.Order.CompareTo(y.Order));
        (_touching, _touchingNow) = (_touchingNow, _touching);
    }

    /// <summary>
    /// A collider that leaves the physics world (switched off, destroyed) leaves its pairs too, so coming back
    /// while still overlapping is a new entry whichever side it was.
    /// </summary>
    private void ForgetPairsOf(Collider collider)
    {
        _leaving = collider;
        _involvesLeaving ??= pair => ReferenceEquals(pair.First, _leaving) || ReferenceEquals(pair.Second, _leaving);
        _touching.RemoveWhere(_involvesLeaving);
        _leaving = null;
    }

    // Hooks run only after the whole step, so they may move, create or deactivate objects freely.
    private void DispatchBeganContacts()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b, normal, trigger, _) = _began[i];
            // An earlier hook of this step may have switched one side off.
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            Deliver(a, b, normal, trigger);
            Deliver(b, a, -normal, trigger);
        }
        _began.Clear();
    }

    // To the collider's object, and to its body's object when the body sits higher up.
    private static void Deliver(Collider self, Collider other, Vector3 normal, bool trigger)
    {
        DeliverTo(self.GameObject, other, normal, trigger);
        var body = self.AttachedBody;
        if (body is not null && !ReferenceEquals(body.GameObject, self.GameObject)) DeliverTo(body.GameObject, other, normal, trigger);
    }

    private static void DeliverTo(GameObject target, Collider other, Vector3 normal, bool trigger)
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (trigger) c.OnTriggerEntered(other);
                else c.OnContactBegan(new Contact(other, normal));
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{target.Name}' failed: {e}");
            }
        }
    }

    private static bool IsDynamic(RigidBody? body) => body is not null && !body.IsKinematic;

    private static bool Touching(Bounds a, Bounds b, float gap) =>
        a.Min.X <= b.Max.X + gap && a.Max.X >= b.Min.X - gap &&
        a.Min.Y <= b.Max.Y + gap && a.Max.Y >= b.Min.Y - gap &&
        a.Min.Z <= b.Max.Z + gap && a.Max.Z >= b.Min.Z - gap;

    // Along the axis of least overlap, pointing from b towards a.
    private static Vector3 SeparatingNormal(Bounds a, Bounds b)
    {
        var bestAxis = 1;
        var bestOverlap = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var overlap = Math.Min(a.Max[axis], b.Max[axis]) - Math.Max(a.Min[axis], b.Min[axis]);
            if (overlap < bestOverlap)
            {
                bestOverlap = overlap;
                bestAxis = axis;
            }
        }
        var normal = Vector3.Zero;
        normal[bestAxis] = a.Center[bestAxis] >= b.Center[bestAxis] ? 1f : -1f;
        return normal;
    }

    // One is the other or sits above it in the scene graph.
    private static bool Related(GameObject a, GameObject b)
    {
        for (var o = a; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, b)) return true;
        }
        for (var o = b.Parent; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, a)) return true;
        }
        return false;
    }
}
