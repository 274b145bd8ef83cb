using System.Numerics;
using Wingstep.Engine.Rendering;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// A primitive as a plain triangle list (three vertices per triangle, outward normals), fitted into the engine's
/// unit box centred on the origin; cylinders and cones stand along y. Built once per shape and shared.
/// </summary>
internal sealed class PrimitiveGeometry
{
    // Smooth normals hide the facets; the vertex count is what a software rasteriser pays for every part.
    private const int Slices = 12;
    private const int Rings = 6;

    private static readonly Dictionary<Primitive, PrimitiveGeometry> Cache = [];

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];

    private PrimitiveGeometry()
    {
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>
    /// Builds every shape now, so one that first comes into view late in a run (a part few models have) is not
    /// built in the middle of play.
    /// </summary>
    public static void MakeAll()
    {
        For(Primitive.Cube);
        For(Primitive.Sphere);
        For(Primitive.Cylinder);
        For(Primitive.Cone);
    }

    public static PrimitiveGeometry For(Primitive shape)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(shape, out var geometry)) return geometry;
            geometry = new PrimitiveGeometry();
            switch (shape)
            {
                case Primitive.Cube: geometry.BuildCube(); break;
                case Primitive.Sphere: geometry.BuildSphere(); break;
                case Primitive.Cylinder: geometry.BuildCylinder(); break;
                case Primitive.Cone: geometry.BuildCone(); break;
                default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "No geometry for this primitive.");
            }
            Cache[shape] = geometry;
            return geometry;
        }
    }

    private void BuildCube()
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Two unit vectors spanning the face.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var centre = normal * 0.5f;
            Quad(centre + (-u - v) * 0.5f, centre + (u - v) * 0.5f, centre + (u + v) * 0.5f, centre + (-u + v) * 0.5f, normal, normal, normal, normal);
        }
    }

    private void BuildSphere()
    {
        for (var ring = 0; ring < Rings; ring++)
        {
            for (var slice = 0; slice < Slices; slice++)
            {
                var a = SpherePoint(ring, slice);
                var b = SpherePoint(ring, slice + 1);
                var c = SpherePoint(ring + 1, slice + 1);
                var d = SpherePoint(ring + 1, slice);
                Quad(a * 0.5f, b * 0.5f, c * 0.5f, d * 0.5f, a, b, c, d);
            }
        }
    }

    private void BuildCylinder()
    {
        for (var slice = 0; slice < Slices; slice++)
        {
            var a = Rim(slice);
            var b = Rim(slice + 1);
            var top = new Vector3(0f, 0.5f, 0f);
            Quad(a - top, b - top, b + top, a + top, a * 2f, b * 2f, b * 2f, a * 2f);
            Triangle(top, a + top, b + top, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            Triangle(-top, b - top, a - top, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
    }

    private void BuildCone()
    {
        var apex = new Vector3(0f, 0.5f, 0f);
        var down = new Vector3(0f, -0.5f, 0f);
        for (var slice = 0; slice < Slices; slice++)
        {
            var a = Rim(slice);
            var b = Rim(slice + 1);
            // Height 1, radius 0.5: the side leans so that its normal rises by half its horizontal part.
            var na = Vector3.Normalize(a * 2f + new Vector3(0f, 0.5f, 0f));
            var nb = Vector3.Normalize(b * 2f + new Vector3(0f, 0.5f, 0f));
            var nApex = Vector3.Normalize(na + nb);
            Triangle(a + down, b + down, apex, na, nb, nApex);
            Triangle(down, b + down, a + down, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
    }

    private static Vector3 SpherePoint(int ring, int slice)
    {
        var polar = MathF.PI * ring / Rings;
        var azimuth = 2f * MathF.PI * slice / Slices;
        return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
    }

    // A point of the unit-diameter circle at y = 0.
    private static Vector3 Rim(int slice)
    {
        var azimuth = 2f * MathF.PI * slice / Slices;
        return new Vector3(0.5f * MathF.Cos(azimuth), 0f, 0.5f * MathF.Sin(azimuth));
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
    {
        Triangle(a, b, c, na, nb, nc);
        Triangle(a, c, d, na, nc, nd);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(na);
        _normals.Add(nb);
        _normals.Add(nc);
    }
}
