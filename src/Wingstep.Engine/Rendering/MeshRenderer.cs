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

    public Bounds WorldBounds
    {
        get
        {
            if (Model is null) return new Bounds(Transform.Position, Vector3.Zero);
            var local = Model.LocalBounds;
            var matrix = Transform.WorldMatrix;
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
    }

    protected internal override void OnCopied(Component source) => Material = ((MeshRenderer)source).Material.Copy();

    protected internal override void OnEnabled() => World.RendererList.Add(this);

    // A renderer switched off while visible must be seen again before it can leave the view (a pooled plane
    // reused out of view would otherwise "leave" it at once).
    protected internal override void OnDisabled()
    {
        IsVisible = false;
        World.RendererList.Remove(this);
    }
}
