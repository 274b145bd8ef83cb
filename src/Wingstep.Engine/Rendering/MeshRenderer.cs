using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Rendering;

/// <summary>Draws a model with a material at its object's transform; the view test uses its world bounds.</summary>
public sealed class MeshRenderer : Component
{
    public Model? Model
    {
        get => _model;
        set
        {
            _model = value;
            // The view test's box of the root covers this model.
            if (GameObject is { } owner) owner.Transform.SubtreeChanged();
        }
    }

    private Model? _model;

    public Material Material { get; set; } = new();

    /// <summary>Whether a camera saw it at the last view test; cleared while it is switched off, and never set while
    /// nothing draws the world unless its object has a left-view hook (<see cref="ViewTester.ForDrawing"/>).</summary>
    public bool IsVisible { get; internal set; }

    // Whether a component of its object has a left-view hook, and the root of its tree, as of the world's structure
    // version they were found at: the view test asks every pass, and the structure seldom changes.
    private bool _hasLeftViewHook;
    private Transform? _root;
    private int _structureVersion = -1;

    internal bool HasLeftViewHook(int structureVersion)
    {
        if (structureVersion != _structureVersion) FindStructure(structureVersion);
        return _hasLeftViewHook;
    }

    internal Transform Root(int structureVersion)
    {
        if (structureVersion != _structureVersion) FindStructure(structureVersion);
        return _root!;
    }

    private void FindStructure(int structureVersion)
    {
        _structureVersion = structureVersion;
        _hasLeftViewHook = false;
        var components = GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++) _hasLeftViewHook |= (components[i].Hooks & FrameHooks.LeftView) != 0;
        var root = Transform;
        while (root.Owner.Parent is { } parent) root = parent.Transform;
        _root = root;
    }

    // Where the view test last filed it: its place in the world's renderer list and the tree it was put in.
    internal int ViewListIndex { get; set; }

    internal int ViewTree { get; set; }

    // The last bounds computed, for the transform version and model they were computed from.
    private Bounds _bounds;
    private int _boundsVersion = -1;
    private Model? _boundsModel;

    /// <summary>Computed again only when the transform (or one above it) or the model changed.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var transform = Transform;
            var matrix = transform.WorldMatrix;
            if (transform.WorldVersion == _boundsVersion && ReferenceEquals(Model, _boundsModel)) return _bounds;
            _bounds = ComputeBounds(matrix);
            _boundsVersion = transform.WorldVersion;
            _boundsModel = Model;
            return _bounds;
        }
    }

    private Bounds ComputeBounds(Matrix4x4 matrix)
    {
        if (Model is null) return new Bounds(matrix.Translation, Vector3.Zero);
        var local = Model.LocalBounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = Vector3.Transform(local.Center + Model.CubeCorner(corner) * local.Size, matrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// A quick box for the view test: the model box's centre moved and its half-size spread by the matrix's absolute
    /// values, which is the box of the eight transformed corners up to rounding, plus how far rounding can take the
    /// two apart (generously). False without a model.
    /// </summary>
    internal bool RoughBounds(out Vector3 center, out Vector3 extents, out float slack)
    {
        center = default;
        extents = default;
        slack = 0f;
        if (Model is not { } model) return false;
        var m = Transform.WorldMatrix;
        var local = model.LocalBounds;
        var e = local.Extents;
        center = Vector3.Transform(local.Center, m);
        var row1 = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13));
        var row2 = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23));
        var row3 = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33));
        extents = row1 * e.X + row2 * e.Y + row3 * e.Z;
        // Every term of a corner's coordinates is at most this large; rounding is a few parts in ten million of it.
        var reach = MathF.Abs(local.Center.X) + MathF.Abs(local.Center.Y) + MathF.Abs(local.Center.Z) + e.X + e.Y + e.Z;
        var terms = MathF.Abs(m.M41) + MathF.Abs(m.M42) + MathF.Abs(m.M43) + MaxOf(row1 + row2 + row3) * reach;
        slack = 1e-5f * terms;
        return float.IsFinite(slack);
    }

    private static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    // The copy has a transform of its own, whose versions say nothing about the source's cached bounds.
    protected internal override void OnCopied(Component source)
    {
        Material = ((MeshRenderer)source).Material.Copy();
        _boundsVersion = -1;
        _structureVersion = -1;
    }

    protected internal override void OnEnabled()
    {
        World.RendererList.Add(this);
        World.RenderersChanged();
    }

    // A renderer switched off while visible must be seen again before it can leave the view (a pooled plane
    // reused out of view would otherwise "leave" it at once).
    protected internal override void OnDisabled()
    {
        IsVisible = false;
        World.RendererList.Remove(this);
        World.RenderersChanged();
    }
}
