using System.Numerics;

namespace Wingstep.Engine.Physics;

/// <summary>
/// Sort and sweep over the colliders of one step: boxes sorted by their low edge along the axis where they spread
/// most, then swept once, so only boxes whose extents overlap along that axis are offered as candidates, and only
/// pairs in which one side can begin something (a trigger, or a collider of a dynamic body). The order of the
/// sort is kept from step to step: boxes move little between steps, so re-sorting it is nearly linear.
/// </summary>
internal sealed class BroadPhase
{
    // Wider than the physics skin so that float rounding at the sweep's edge can never drop a touching pair.
    private const float Margin = 4f * PhysicsWorld.Skin;

    // Snapshot indices in sweep order, and their sort keys (the low edge along the axis).
    private int[] _order = [];
    private float[] _keys = [];
    private readonly List<Collider> _sorted = [];
    private readonly List<int> _openActive = [];
    private readonly List<int> _openPassive = [];
    private int _axis = -1;

    public void Add(Collider collider) => _sorted.Add(collider);

    public void EnsureRoom(int colliders)
    {
        _sorted.EnsureCapacity(colliders);
        GrowOrder(colliders);
    }

    public void Remove(Collider collider) => _sorted.Remove(collider);

    /// <summary>
    /// Fills <paramref name="candidates"/> with the pairs of snapshot indices that may touch, at least one side
    /// active. <paramref name="colliders"/>, <paramref name="bounds"/> and <paramref name="active"/> are the step's
    /// snapshot, indexed alike.
    /// </summary>
    public void FindCandidates(List<Collider> colliders, ReadOnlySpan<Bounds> bounds, ReadOnlySpan<bool> active, List<(int First, int Second)> candidates)
    {
        candidates.Clear();
        var count = _sorted.Count;
        if (count < 2) return;
        var axis = WidestAxis(bounds[..count]);
        GrowOrder(count);
        for (var k = 0; k < count; k++)
        {
            var index = _sorted[k].SnapshotIndex;
            _order[k] = index;
            var low = bounds[index].Min[axis];
            // A box with no valid edge overlaps nothing; sorting it first keeps the order total.
            _keys[k] = float.IsNaN(low) ? float.NegativeInfinity : low;
        }
        if (axis != _axis) Array.Sort(_keys, _order, 0, count);
        else InsertionSort(_keys, _order, count);
        _axis = axis;

        _openActive.Clear();
        _openPassive.Clear();
        for (var k = 0; k < count; k++)
        {
            var index = _order[k];
            var low = _keys[k];
            Prune(_openActive, bounds, axis, low);
            Prune(_openPassive, bounds, axis, low);
            for (var o = 0; o < _openActive.Count; o++) candidates.Add((_openActive[o], index));
            if (active[index])
            {
                for (var o = 0; o < _openPassive.Count; o++) candidates.Add((_openPassive[o], index));
                _openActive.Add(index);
            }
            else
            {
                _openPassive.Add(index);
            }
        }
        // Written back in sweep order, so the next step starts from a nearly sorted list.
        for (var k = 0; k < count; k++) _sorted[k] = colliders[_order[k]];
    }

    // Boxes that end before this low edge can touch nothing that comes later in the sweep.
    private void GrowOrder(int count)
    {
        if (_order.Length >= count) return;
        var size = Math.Max(count, _order.Length * 2);
        _order = new int[size];
        _keys = new float[size];
    }

    private static void Prune(List<int> open, ReadOnlySpan<Bounds> bounds, int axis, float low)
    {
        for (var o = open.Count - 1; o >= 0; o--)
        {
            if (!(bounds[open[o]].Max[axis] + Margin < low)) continue;
            open[o] = open[^1];
            open.RemoveAt(open.Count - 1);
        }
    }

    private static int WidestAxis(ReadOnlySpan<Bounds> bounds)
    {
        var mean = Vector3.Zero;
        var square = Vector3.Zero;
        var finite = 0;
        foreach (var box in bounds)
        {
            var c = box.Center;
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z)) continue;
            mean += c;
            square += c * c;
            finite++;
        }
        if (finite == 0) return 0;
        mean /= finite;
        var spread = square / finite - mean * mean;
        return spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
    }

    private static void InsertionSort(float[] keys, int[] order, int count)
    {
        for (var k = 1; k < count; k++)
        {
            var key = keys[k];
            var index = order[k];
            var at = k - 1;
            while (at >= 0 && keys[at] > key)
            {
                keys[at + 1] = keys[at];
                order[at + 1] = order[at];
                at--;
            }
            keys[at + 1] = key;
            order[at + 1] = index;
        }
    }
}
