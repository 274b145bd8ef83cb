/*
 * Compares the visibility that a world run gives each renderer with what ViewTester.InsideFrustum
 * says of its exact world bounds. Four hundred turned and scaled boxes are pushed up to a random
 * plane of the view, where a quick box that is slightly off would change the answer. The planes
 * are read once after a first run and stay valid because the camera never moves.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Tests.Rendering;

/// <summary>The view test decides most boxes from a quick box; its answer must be the exact box's every time.</summary>
public class ViewTestBoxTests
{
    private static readonly Model Wing = new("wing", [
        new ModelPart(Primitive.Cube, new Vector3(0.3f, 0f, 0f), new Vector3(2f, 0.2f, 0.7f)),
        new ModelPart(Primitive.Sphere, new Vector3(-0.4f, 0.3f, 0.1f), new Vector3(0.5f)),
    ]);

    [Theory]
    [InlineData(1f)]
    [InlineData(1e-3f)]
    [InlineData(1e-6f)]
    public void Boxes_at_the_edges_of_the_view_are_seen_exactly_as_their_exact_boxes_say(float closeness)
    {
        var world = new World();
        var cameraObject = world.Create("camera", new Vector3(0f, 8f, -12f));
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var camera = cameraObject.AddComponent<Camera>();
        var planes = new Vector4[6];
        world.Run(1);
        ViewTester.FillPlanes(camera, planes, 0);

        // Boxes placed so that one of their faces lies about `closeness` from a plane of the view, turned and scaled at random.
        var random = new Random(7);
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 400; i++)
        {
            var parent = world.Create($"row {i}", new Vector3(Next(random, 30f), Next(random, 10f), Next(random, 60f) + 30f));
            parent.Transform.LocalScale = new Vector3(1f + (float)random.NextDouble());
            var obj = parent.CreateChild($"plane {i}", new Vector3(Next(random, 3f), 0f, 0f));
            obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Next(random, 3f), Next(random, 3f), Next(random, 3f));
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Model = Wing;
            var plane = planes[random.Next(6)];
            var normal = new Vector3(plane.X, plane.Y, plane.Z);
            var bounds = renderer.WorldBounds;
            // The largest value the plane's equation reaches anywhere in the box: the value at the
            // centre plus the extents projected on the normal.
            var gap = Vector3.Dot(normal, bounds.Center) + plane.W + Vector3.Dot(Vector3.Abs(normal), bounds.Extents);
            // Moving along the normal by d / |n|² changes the plane's value by d, so the normal
            // need not have length one. With normal (0, 0, 2), gap 6 and a target of 0.5, the
            // shift is -5.5 / 4 * 2 = -2.75 in z, which lowers the value by 5.5.
            var shift = -(gap - closeness * Next(random, 1f)) / normal.LengthSquared() * normal;
            parent.Transform.Position += shift;
            renderers.Add(renderer);
        }

        world.Run(1);

        foreach (var renderer in renderers) Assert.Equal(ViewTester.InsideFrustum(planes, 0, renderer.WorldBounds), renderer.IsVisible);
        // Both answers must occur, or the comparison above could pass with every box on one side.
        Assert.Contains(renderers, r => r.IsVisible);
        Assert.Contains(renderers, r => !r.IsVisible);
    }

    private static float Next(Random random, float range) => (float)(random.NextDouble() * 2 - 1) * range;
}
