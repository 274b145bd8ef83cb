using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Rendering;

/// <summary>Draws a model with a material at its object's transform; the view test uses its world bounds.</summary>
public sealed class MeshRenderer : Component
{
    public Model? Model { get; set; }

    public Material Material { get; set; } = new();

    /// <summary>Whether a camera saw it at the last view test; cleared while it is switched off.</summary>
    public bool IsVisible { get; internal set; }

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

    // The copy has a transform of its own, whose versions say nothing about the source's cached bounds.
    protected internal override void OnCopied(Component source)
    {
        Material = ((MeshRenderer)source).Material.Copy();
        _boundsVersion = -1;
    }

    protected internal override void OnEnabled() => World.RendererList.Add(this);

    // A renderer switched off while visible must be seen again before it can leave the view (a pooled plane
    // reused out of view would otherwise "leave" it at once).
    protected internal override void OnDisabled()
    {
        IsVisible = false;
        World.RendererList.Remove(this);
    }
}
