using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Rendering;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// Every part of a frame in one vertex buffer, transformed on the CPU and drawn with a single call: with
/// multisampling on a software rasteriser each draw call has a high fixed cost, far above transforming a few
/// thousand vertices. Vertices carry their colour; an unlit vertex carries a zero normal.
/// </summary>
internal sealed unsafe class GeometryBatch : IDisposable
{
    private const int InitialCapacity = 16 * 1024;

    private Mesh _mesh;
    private int _capacity;
    private int _count;

    public int VertexCount => _count;

    public void Clear() => _count = 0;

    public void Add(PrimitiveGeometry geometry, Matrix4x4 world, Engine.Rendering.Color color, bool lit)
    {
        var positions = geometry.Positions;
        var normals = geometry.Normals;
        Reserve(_count + positions.Count);
        // Normals go through the inverse transpose so that non-uniform scales keep them perpendicular.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var rgba = RaylibInterop.ToRay(color);
        var vertex = _mesh.Vertices + _count * 3;
        var normal = _mesh.Normals + _count * 3;
        var colour = _mesh.Colors + _count * 4;
        for (var i = 0; i < positions.Count; i++)
        {
            var p = Vector3.Transform(positions[i], world);
            var n = lit ? Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.Zero;
            vertex[0] = p.X;
            vertex[1] = p.Y;
            vertex[2] = p.Z;
            normal[0] = n.X;
            normal[1] = n.Y;
            normal[2] = n.Z;
            colour[0] = rgba.R;
            colour[1] = rgba.G;
            colour[2] = rgba.B;
            colour[3] = rgba.A;
            vertex += 3;
            normal += 3;
            colour += 4;
        }
        _count += positions.Count;
    }

    public void Draw(Raylib_cs.Material material)
    {
        if (_count == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _count * 4, 0);
        var used = _mesh;
        used.VertexCount = _count;
        used.TriangleCount = _count / 3;
        Raylib.DrawMesh(used, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
        _count = 0;
    }

    private void Reserve(int vertices)
    {
        if (vertices <= _capacity) return;
        var capacity = Math.Max(vertices, Math.Max(InitialCapacity, _capacity * 2));
        var grown = new Mesh
        {
            VertexCount = capacity,
            TriangleCount = capacity / 3,
            // Raylib's allocator, because UnloadMesh frees these arrays.
            Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4)),
        };
        if (_capacity > 0)
        {
            Buffer.MemoryCopy(_mesh.Vertices, grown.Vertices, capacity * 3 * sizeof(float), _count * 3 * sizeof(float));
            Buffer.MemoryCopy(_mesh.Normals, grown.Normals, capacity * 3 * sizeof(float), _count * 3 * sizeof(float));
            Buffer.MemoryCopy(_mesh.Colors, grown.Colors, capacity * 4, _count * 4);
            Raylib.UnloadMesh(_mesh);
        }
        Raylib.UploadMesh(ref grown, true);
        _mesh = grown;
        _capacity = capacity;
    }
}
