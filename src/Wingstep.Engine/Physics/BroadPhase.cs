using System.Numerics;

namespace Wingstep.Engine.Physics;

/// <summary>
/// Sort and sweep over the colliders of one step: boxes sorted by their low edge along the axis where they spread
/// most, then swept once, so only boxes that overlap (within a margin) are offered as candidates, and only
/// pairs in which one side can begin something (a trigger, or a collider of a dynamic body). The order of the
/// sort is kept from step to step: boxes move little between steps, so re-sorting it is nearly linear. It is kept
/// as indices into the physics world's collider list, so a step reads only the snapshot's arrays.
/// </summary>
internal sealed class BroadPhase
{
    // Wider than the physics skin so that float rounding at the sweep's edge can never drop a touching pair.
    private const float Margin = 4f * PhysicsWorld.Skin;

    // Collider indices in sweep order (the first _count), and their sort keys (the low edge along the axis).
    private int[] _order = [];
    private float[] _keys = [];
    // The high edge along the axis of each collider, by collider index: the sweep reads it for every open box.
    private float[] _highs = [];
    private int _count;
    private readonly List<int> _openActive = [];
    private readonly List<int> _openPassive = [];
    private int _axis = -1;

    /// <summary>The collider just added at the end of the collider list, at <paramref name="index"/>.</summary>
    public void Add(int index)
    {
        Grow(_count + 1);
        _order[_count++] = index;
    }

    /// <summary>Room for this many colliders, made ahead so that colliders joining in play grow nothing.</summary>
    public void EnsureRoom(int colliders)
    {
        Grow(colliders);
        // The open lists can at most hold every collider at once.
        _openActive.EnsureCapacity(colliders);
        _openPassive.EnsureCapacity(colliders);
    }

    /// <summary>The collider removed from the collider list at <paramref name="index"/>; the ones after it move down one.</summary>
    public void Remove(int index)
    {
        var kept = 0;
        for (var k = 0; k < _count; k++)
        {
            var entry = _order[k];
            if (entry == index) continue;
            _order[kept++] = entry > index ? entry - 1 : entry;
        }
        _count = kept;
    }

    /// <summary>
    /// Fills <paramref name="candidates"/> with the pairs of collider indices that may touch, at least one side
    /// active. <paramref name="bounds"/> and <paramref name="active"/> are the step's snapshot, indexed like the
    /// collider list.
    /// </summary>
    public void FindCandidates(ReadOnlySpan<Bounds> bounds, ReadOnlySpan<bool> active, List<(int First, int Second)> candidates)
    {
        candidates.Clear();
        var count = _count;
        if (count < 2) return;
        var axis = WidestAxis(bounds[..count]);
        for (var k = 0; k < count; k++)
        {
            var box = bounds[_order[k]];
            _highs[_order[k]] = box.Max[axis];
            var low = box.Min[axis];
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
            Prune(_openActive, _highs, low);
            Prune(_openPassive, _highs, low);
            var box = bounds[index];
            for (var o = 0; o < _openActive.Count; o++) Offer(_openActive[o], index, bounds, box, candidates);
            if (active[index])
            {
                for (var o = 0; o < _openPassive.Count; o++) Offer(_openPassive[o], index, bounds, box, candidates);
                _openActive.Add(index);
            }
            else
            {
                _openPassive.Add(index);
            }
        }
    }

    // The sweep order is kept from step to step, so it moves into the larger array.
    private void Grow(int count)
    {
        if (_order.Length >= count) return;
        var size = Math.Max(Math.Max(count, 16), _order.Length * 2);
        Array.Resize(ref _order, size);
        _keys = new float[size];
        _highs = new float[size];
    }

    // Most boxes that overlap along the sweep's axis lie apart across it (a pickup over its own plane, the planes of
    // one row): they are dropped here, with the same margin, rather than in the slower narrow phase.
    private static void Offer(int open, int index, ReadOnlySpan<Bounds> bounds, Bounds box, List<(int First, int Second)> candidates)
    {
        var other = bounds[open];
        var (min, max) = (box.Min, box.Max);
        var (otherMin, otherMax) = (other.Min, other.Max);
        if (max.X + Margin < otherMin.X || otherMax.X + Margin < min.X ||
            max.Y + Margin < otherMin.Y || otherMax.Y + Margin < min.Y ||
            max.Z + Margin < otherMin.Z || otherMax.Z + Margin < min.Z) return;
        candidates.Add((open, index));
    }

    // Boxes that end before this low edge can touch nothing that comes later in the sweep.
    private static void Prune(List<int> open, float[] highs, float low)
    {
        for (var o = open.Count - 1; o >= 0; o--)
        {
            if (!(highs[open[o]] + Margin < low)) continue;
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
