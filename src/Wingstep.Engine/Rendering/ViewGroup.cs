using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Rendering;

/// <summary>
/// A box, in a root's own frame, around every model under the root (switched off or not), kept until something
/// below the root moves relative to it; and the view test's answer for the whole tree in the current pass.
/// A tree that moves as one (a retired row sliding away) is then decided by one box instead of one per renderer.
/// </summary>
internal sealed class ViewGroup
{
    public enum Answer : byte
    {
        Undecided,
        AllSeen,
        NoneSeen,
    }

    private int _version = -1;
    private int _seenVersion = -1;
    private bool _empty;

    public Vector3 Center { get; private set; }

    public Vector3 Extents { get; private set; }

    public int Pass { get; set; } = -1;

    public Answer Decision { get; set; }

    /// <summary>
    /// False when the tree holds no renderer at all, or changed since the last pass: a tree that changes every
    /// frame (a row whose planes fly) is left to its renderers rather than boxed anew each time.
    /// </summary>
    public bool Refresh(Transform root)
    {
        if (_version == root.SubtreeVersion) return !_empty;
        if (_seenVersion != root.SubtreeVersion)
        {
            _seenVersion = root.SubtreeVersion;
            return false;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var owner = root.Owner;
        AddRenderers(owner, Matrix4x4.Identity, 0f, ref min, ref max);
        var children = owner.ChildList;
        for (var i = 0; i < children.Count; i++) Add(children[i], Matrix4x4.Identity, ref min, ref max);
        _version = root.SubtreeVersion;
        _empty = !(min.X <= max.X);
        if (_empty) return false;
        var center = (min + max) * 0.5f;
        var extents = (max - min) * 0.5f;
        // Rounding of the sums above, generously.
        var magnitude = MathF.Abs(center.X) + MathF.Abs(center.Y) + MathF.Abs(center.Z) + extents.X + extents.Y + extents.Z;
        Center = center;
        Extents = extents + new Vector3(1e-5f * magnitude);
        return true;
    }

    // parent: the matrix from the parent's frame to the root's.
    private static void Add(GameObject obj, Matrix4x4 parent, ref Vector3 min, ref Vector3 max)
    {
        var transform = obj.Transform;
        var toRoot = transform.ComputeLocalMatrix() * parent;
        AddRenderers(obj, toRoot, TurnReach(transform, parent), ref min, ref max);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Add(children[i], toRoot, ref min, ref max);
    }

    // How far a point of the object's own frame at distance one from its origin can lie from the origin in the root's
    // frame, whatever the object's own rotation: a childless object's turns do not renew the box. 0 marks the root.
    private static float TurnReach(Transform transform, Matrix4x4 parent)
    {
        var scale = transform.LocalScale;
        var maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // The matrix of a rotation q of squared length c is (1 - c)·I + c·R with R a pure rotation, at most
        // |1 - c| + c in norm; the transform renews the box for turns beyond its limit.
        var c = transform.BoxTurns();
        var turn = MathF.Abs(1f - c) + c;
        var r1 = new Vector3(parent.M11, parent.M12, parent.M13);
        var r2 = new Vector3(parent.M21, parent.M22, parent.M23);
        var r3 = new Vector3(parent.M31, parent.M32, parent.M33);
        // The parent's stretch: the root of the largest eigenvalue of its rows' products, bounded by their largest
        // row sum (exact for turned, evenly scaled parents).
        var g12 = MathF.Abs(Vector3.Dot(r1, r2));
        var g13 = MathF.Abs(Vector3.Dot(r1, r3));
        var g23 = MathF.Abs(Vector3.Dot(r2, r3));
        var stretch = MathF.Sqrt(MathF.Max(r1.LengthSquared() + g12 + g13, MathF.Max(g12 + r2.LengthSquared() + g23, g13 + g23 + r3.LengthSquared())));
        return MathF.Max(maxScale * turn * stretch * 1.0001f, float.Epsilon);
    }

    private static void AddRenderers(GameObject obj, Matrix4x4 toRoot, float turnReach, ref Vector3 min, ref Vector3 max)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer renderer) continue;
            var pivot = toRoot.Translation;
            if (renderer.Model is not { } model)
            {
                min = Vector3.Min(min, pivot);
                max = Vector3.Max(max, pivot);
                continue;
            }
            var local = model.LocalBounds;
            if (turnReach == 0f)
            {
                // On the root itself: the model's box is already in the root's frame.
                min = Vector3.Min(min, local.Min);
                max = Vector3.Max(max, local.Max);
                continue;
            }
            var farthest = (Vector3.Abs(local.Center) + local.Extents).Length() * turnReach;
            min = Vector3.Min(min, pivot - new Vector3(farthest));
            max = Vector3.Max(max, pivot + new Vector3(farthest));
        }
    }
}
