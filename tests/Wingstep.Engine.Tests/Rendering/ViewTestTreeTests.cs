using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Tests.Rendering;

/// <summary>
/// A tree that moves as one is decided by one box in its root's frame; every renderer under it must still get the
/// answer of its own exact box, while the root slides and its childless parts keep turning.
/// </summary>
public class ViewTestTreeTests
{
    private static readonly Model Wing = new("wing", [
        new ModelPart(Primitive.Cube, new Vector3(0.3f, 0f, 0f), new Vector3(2f, 0.2f, 0.7f)),
        new ModelPart(Primitive.Sphere, new Vector3(-0.4f, 0.3f, 0.1f), new Vector3(0.5f)),
    ]);

    private static readonly Model Blade = new("blade", [new ModelPart(Primitive.Cube, new Vector3(0.2f, 0f, 0f), new Vector3(0.1f, 1.4f, 0.1f))]);

    [Theory]
    [InlineData(1f)]
    [InlineData(1e-3f)]
    [InlineData(1e-6f)]
    public void Renderers_of_sliding_trees_with_turning_parts_are_seen_exactly_as_their_exact_boxes_say(float closeness)
    {
        var world = new World();
        var cameraObject = world.Create("camera", new Vector3(0f, 8f, -12f));
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var camera = cameraObject.AddComponent<Camera>();
        var planes = new Vector4[6];
        world.Run(1);
        ViewTester.FillPlanes(camera, planes, 0);

        var random = new Random(11);
        var rows = new List<GameObject>();
        var renderers = new List<MeshRenderer>();
        var turning = new List<Transform>();
        for (var i = 0; i < 300; i++)
        {
            var row = world.Create($"row {i}", new Vector3(Next(random, 30f), Next(random, 10f), Next(random, 60f) + 30f));
            row.Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble());
            row.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Next(random, 3f), Next(random, 3f), Next(random, 3f));
            var face = planes[random.Next(6)];
            var normal = new Vector3(face.X, face.Y, face.Z);
            float gap;
            if (i % 2 == 0)
            {
                // A row of planes with turning propellers near a plane of the view.
                Transform? pivot = null;
                for (var p = 0; p < 3; p++)
                {
                    var plane = row.CreateChild($"plane {i}.{p}", new Vector3(Next(random, 0.3f), Next(random, 0.3f), Next(random, 0.3f)));
                    plane.Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble(), 1f, 0.5f + (float)random.NextDouble());
                    plane.AddComponent<MeshRenderer>().Model = Wing;
                    // On a long arm, so that the blades reach farthest.
                    var propeller = plane.CreateChild("propeller", new Vector3(4f, 0f, 0f));
                    propeller.Transform.LocalScale = new Vector3(1f, 1f + (float)random.NextDouble(), 1f);
                    propeller.AddComponent<MeshRenderer>().Model = Blade;
                    turning.Add(propeller.Transform);
                    pivot ??= propeller.Transform;
                }
                // Anywhere from well inside to well outside: rows a few units off a plane are decided by their boxes.
                gap = Vector3.Dot(normal, pivot!.Position) + face.W - 10f * Next(random, 1f) * normal.Length();
            }
            else
            {
                // A model on the root itself, with small parts well inside it: the root's box is the model's.
                row.AddComponent<MeshRenderer>().Model = Wing;
                for (var p = 0; p < 3; p++) row.CreateChild($"part {i}.{p}", new Vector3(Next(random, 0.2f), 0f, 0f)).AddComponent<MeshRenderer>();
                var bounds = row.RequireComponent<MeshRenderer>().WorldBounds;
                gap = Vector3.Dot(normal, bounds.Center) + face.W + Vector3.Dot(Vector3.Abs(normal), bounds.Extents) - closeness * Next(random, 1f);
            }
            row.GetComponentsInChildren(renderers);
            row.Transform.Position += -gap / normal.LengthSquared() * normal;
            rows.Add(row);
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
        var decided = 0;
        for (var frame = 0; frame < 14; frame++)
        {
            // Rows slide by a fraction of the closeness; propellers turn without renewing the rows' boxes.
            foreach (var row in rows) row.Transform.Position += new Vector3(0f, 0f, -closeness * 0.05f);
            foreach (var propeller in turning) propeller.LocalRotation *= turn;
            // Now and then a plane moves within its row, which must renew the row's box.
            if (frame % 4 == 3)
            {
                foreach (var propeller in turning) propeller.Owner.Parent!.Transform.LocalPosition += new Vector3(frame % 8 == 3 ? 8f : -8f, 0f, 0f);
            }
            world.Run(1);
            foreach (var renderer in renderers) Assert.Equal(ViewTester.InsideFrustum(planes, 0, renderer.WorldBounds), renderer.IsVisible);
            decided += rows.Count(r => r.Transform.ViewGroup is { Decision: not ViewGroup.Answer.Undecided });
        }
        Assert.Contains(renderers, r => r.IsVisible);
        Assert.Contains(renderers, r => !r.IsVisible);
        Assert.True(decided > 0, "no tree was decided by its box");
    }

    private static float Next(Random random, float range) => (float)(random.NextDouble() * 2 - 1) * range;
}
