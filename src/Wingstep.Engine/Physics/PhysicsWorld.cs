using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Physics;

/// <summary>
/// The colliders and bodies of a world, stepped once per fixed step. A step moves every dynamic body (carried by
/// its ground, pushed out of boxes that moved into it, then swept axis by axis so it cannot tunnel), then finds
/// the pairs that began touching and raises their hooks once every body has moved.
/// Everything it needs per step lives in arrays and sets that are reused, so a step allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Gap up to which two boxes count as touching; it also absorbs the float error of a body stopped at a face.
    internal const float Skin = 1e-3f;

    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    // Snapshot of the colliders for one step, parallel to _colliders.
    private Bounds[] _bounds = [];
    private RigidBody?[] _owners = [];
    // Whether a collider can begin a pair by itself: a trigger, or a collider of a dynamic body.
    private bool[] _active = [];
    private readonly BroadPhase _broadPhase = new();
    private int _nextId;

    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal void Add(Collider collider)
    {
        collider.PhysicsId = ++_nextId;
        _colliders.Add(collider);
        _broadPhase.Add(_colliders.Count - 1);
    }

    internal void Remove(Collider collider)
    {
        var index = _colliders.IndexOf(collider);
        if (index >= 0)
        {
            _colliders.RemoveAt(index);
            _broadPhase.Remove(index);
        }
        ForgetPairsOf(collider);
    }

    internal void Add(RigidBody body) => _bodies.Add(body);

    /// <summary>Room for this many colliders and bodies in all, so objects joining later grow nothing in play.</summary>
    internal void EnsureRoom(int colliders, int bodies)
    {
        _colliders.EnsureCapacity(colliders);
        _bodies.EnsureCapacity(bodies);
        GrowSnapshot(colliders);
        _broadPhase.EnsureRoom(colliders);
        // Pairs the sweep offers grow with the colliders near an active one; one per collider is ample.
        _candidates.EnsureCapacity(colliders);
        // Each touching pair has an active side, and an active collider rarely touches more than a few others.
        _touching.EnsureCapacity(colliders);
        _touchingNow.EnsureCapacity(colliders);
        _began.EnsureCapacity(colliders);
    }

    internal void Remove(RigidBody body) => _bodies.Remove(body);

    /// <summary>Advances dynamic bodies by one fixed step and raises contact and trigger hooks.</summary>
    internal void Step(float dt)
    {
        TakeSnapshot();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic)
            {
                body.Ground = null;
                continue;
            }
            MoveBody(body, dt);
        }
        FindBeganContacts();
        DispatchBeganContacts();
    }

    /// <summary>
    /// The nearest non-trigger collider along the ray within <paramref name="maxDistance"/>. A box the ray starts
    /// inside is not hit, so a ray cast from inside the caster's own collider finds what lies beyond it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) throw new ArgumentException("The ray needs a finite, non-zero direction.", nameof(direction));
        if (!(maxDistance >= 0f)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The ray's length must not be negative.");
        var unit = direction / length;
        hit = default;
        var best = float.PositiveInfinity;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.IsTrigger) continue;
            var box = collider.WorldBounds;
            if (!RayEntry(origin, unit, box.Min, box.Max, out var distance)) continue;
            if (distance > maxDistance || distance >= best) continue;
            best = distance;
            hit = new RaycastHit(collider, origin + unit * distance, distance);
        }
        return hit.Collider is not null;
    }

    private void GrowSnapshot(int count)
    {
        if (_bounds.Length >= count) return;
        var size = Math.Max(count, _bounds.Length * 2);
        _bounds = new Bounds[size];
        _owners = new RigidBody?[size];
        _active = new bool[size];
    }

    private void TakeSnapshot()
    {
        var count = _colliders.Count;
        GrowSnapshot(count);
        for (var i = 0; i < count; i++)
        {
            var collider = _colliders[i];
            _bounds[i] = collider.WorldBounds;
            var body = collider.AttachedBody;
            var owner = body is not null && body.IsActiveAndEnabled ? body : null;
            _owners[i] = owner;
            _active[i] = collider.IsTrigger || IsDynamic(owner);
        }
    }

    // Slab test: the distance at which the ray enters the box, if it does so ahead of its origin.
    private static bool RayEntry(Vector3 origin, Vector3 unit, Vector3 min, Vector3 max, out float entry)
    {
        entry = 0f;
        var exit = float.PositiveInfinity;
        var enter = float.NegativeInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = unit[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = Math.Max(enter, t1);
            exit = Math.Min(exit, t2);
        }
        if (enter > exit || enter < 0f) return false;
        entry = enter;
        return true;
    }
}
