using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Rendering;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive, generated on first use and shared by every part. Each is fitted into the engine's
/// unit box centred on the origin (Raylib builds cylinders and cones upwards from y = 0).
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private const int Slices = 24;
    private readonly Dictionary<Primitive, (Mesh Mesh, Matrix4x4 Fit)> _meshes = [];

    /// <summary>The mesh and the engine-space matrix that fits it into the unit box.</summary>
    public (Mesh Mesh, Matrix4x4 Fit) Get(Primitive shape)
    {
        if (_meshes.TryGetValue(shape, out var entry)) return entry;
        var centreDown = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        entry = shape switch
        {
            Primitive.Cube => (Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity),
            Primitive.Sphere => (Raylib.GenMeshSphere(0.5f, 16, Slices), Matrix4x4.Identity),
            Primitive.Cylinder => (Raylib.GenMeshCylinder(0.5f, 1f, Slices), centreDown),
            Primitive.Cone => (Raylib.GenMeshCone(0.5f, 1f, Slices), centreDown),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "No mesh for this primitive."),
        };
        _meshes[shape] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
