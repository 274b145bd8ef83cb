using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Core;
using static Wingstep.Desktop.Rendering.RaylibInterop;
using EngineCamera = Wingstep.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// Draws every active mesh renderer with the camera's own view and projection matrices, so what is on screen is
/// what the headless view test computes.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GeometryBatch _batch = new();
    private readonly List<ParticleBurst> _bursts = [];
    private LitShader? _shader;
    private Material _material;
    private bool _materialLoaded;

    public void Draw(World world, EngineCamera camera)
    {
        // Loaded when first needed: the first frames are often a loading screen that hides the scene, and the
        // shader's compile would only hold up the first frame.
        if (!_materialLoaded) LoadMaterial();
        _batch.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // The frame's view test has just decided, with this camera's matrices, what it sees.
            if (renderer.Model is not { } model || !renderer.IsVisible) continue;
            var objectMatrix = renderer.Transform.WorldMatrix;
            var material = renderer.Material;
            // Index loop: foreach over the interface would box an enumerator for every renderer, every frame.
            var parts = model.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                _batch.Add(PrimitiveGeometry.For(part.Shape), part.LocalMatrix * objectMatrix, part.Color ?? material.Color, !material.Unlit);
            }
        }
        AddParticles(world);

        var sky = camera.Background;
        _shader?.SetFog(new Vector3(sky.R, sky.G, sky.B), camera.FogStart, camera.FogEnd);
        BeginCamera(camera);
        // The camera's view is mirrored in x, which turns every triangle's winding around; the meshes are closed,
        // so drawing both sides costs nothing visible.
        Rlgl.DisableBackfaceCulling();
        _batch.Draw(_material);
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    // Particles are small glowing cubes, unlit so that they read as sparks, after the solid models so they blend over them.
    private void AddParticles(World world)
    {
        _bursts.Clear();
        world.FindComponents(_bursts);
        var cube = PrimitiveGeometry.For(Primitive.Cube);
        foreach (var burst in _bursts)
        {
            foreach (var particle in burst.Particles)
            {
                var matrix = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateTranslation(particle.Position);
                _batch.Add(cube, matrix, particle.Color.WithAlpha(particle.Alpha), lit: false);
            }
        }
    }

    public void Dispose()
    {
        _batch.Dispose();
        if (!_materialLoaded) return;
        _shader?.Dispose();
        // Our shader is already unloaded: hand the material Raylib's default one, which UnloadMaterial leaves alone.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
    }

    private void LoadMaterial()
    {
        _materialLoaded = true;
        _shader = LitShader.Load();
        _material = Raylib.LoadMaterialDefault();
        if (_shader is not null) _material.Shader = _shader.Shader;
        PrimitiveGeometry.MakeAll();
    }

    // What BeginMode3D does for a Raylib camera, with the engine camera's matrices instead.
    private static void BeginCamera(EngineCamera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRay(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRay(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
    }
}
