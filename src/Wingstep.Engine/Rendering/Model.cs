/*
 * Joins placed parts into one named model and works out its box once, in the constructor. Each
 * part counts as a unit cube around the origin, moved by its LocalMatrix.
 */
using System.Numerics;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Rendering;

/// <summary>An immutable mesh made of primitive parts; shared between every renderer that shows it.</summary>
public sealed class Model
{
    public Model(string name, IReadOnlyList<ModelPart> parts)
    {
        Name = name;
        Parts = parts;
        LocalBounds = ComputeBounds(parts);
    }

    public string Name { get; }

    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Box around every part in the model's space.</summary>
    public Bounds LocalBounds { get; }

    private static Bounds ComputeBounds(IReadOnlyList<ModelPart> parts)
    {
        // Without parts, min and max would keep their extreme starting values and form an inverted
        // box.
        if (parts.Count == 0) return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var matrix = part.LocalMatrix;
            // Rotation can make any corner the outermost, so all eight are tested.
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(CubeCorner(corner), matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Bits 0, 1 and 2 pick the side on x, y and z: index 5 gives (0.5, -0.5, 0.5).
    /// </summary>
    internal static Vector3 CubeCorner(int index) =>
        new((index & 1) == 0 ? -0.5f : 0.5f, (index & 2) == 0 ? -0.5f : 0.5f, (index & 4) == 0 ? -0.5f : 0.5f);
}
