using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Rendering;

namespace Wingstep.Bench;

/// <summary>
/// One headless frame of a busy scene: 300 objects, 100 colliders (sliding kinematic planes, dynamic bodies
/// resting on floors, pickups as triggers), 50 routines, 100 renderers and a camera.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private static readonly Model Cube = new("cube", [new ModelPart(Primitive.Cube, Vector3.Zero, Vector3.One)]);

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _world.Create("camera", new Vector3(0f, 8f, -12f)).AddComponent<Camera>();

        // 60 planes in rows, each with a renderer and a child pickup (trigger) every other plane: 90 colliders.
        for (var i = 0; i < 60; i++)
        {
            var plane = _world.Create($"plane{i}", new Vector3(-25f + (i % 10) * 5f, 0f, (i / 10) * 3f));
            plane.Tag = "Plane";
            plane.AddComponent<Collider>().Size = new Vector3(2f, 0.3f, 2f);
            plane.AddComponent<RigidBody>().IsKinematic = true;
            plane.AddComponent<Slider>().Speed = 4f + i % 3;
            plane.AddComponent<MeshRenderer>().Model = Cube;
            if (i % 2 == 0)
            {
                var gold = plane.CreateChild("gold", new Vector3(0f, 1.5f, 0f));
                var trigger = gold.AddComponent<Collider>();
                trigger.IsTrigger = true;
                gold.AddComponent<MeshRenderer>().Model = Cube;
            }
        }

        // 5 floors, each with a dynamic crate resting on it: 100 colliders in all.
        for (var i = 0; i < 5; i++)
        {
            var floor = _world.Create($"floor{i}", new Vector3(i * 6f, -3f, 20f));
            floor.AddComponent<Collider>().Size = new Vector3(5f, 1f, 5f);
            var crate = _world.Create($"crate{i}", new Vector3(i * 6f, -1f, 20f));
            crate.AddComponent<Collider>();
            crate.AddComponent<RigidBody>();
            crate.AddComponent<MeshRenderer>().Model = Cube;
        }

        // Scenery without colliders up to 300 objects, 50 of them running routines.
        var scenery = 0;
        while (CountObjects() < 300)
        {
            var obj = _world.Create($"scenery{scenery}", new Vector3(scenery % 20, 5f, scenery / 20));
            if (scenery < 50) obj.AddComponent<Ticker>().Seconds = scenery % 2 == 0 ? 0f : 0.1f + scenery % 5 * 0.05f;
            else if (scenery < 55) obj.AddComponent<MeshRenderer>().Model = Cube;
            scenery++;
        }

        // Settle the bodies and grow every reused buffer before measuring.
        for (var i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f, InputSample.None);

    private int CountObjects()
    {
        var count = 0;
        foreach (var root in _world.Roots) count += Count(root);
        return count;
    }

    private static int Count(GameObject obj)
    {
        var count = 1;
        foreach (var child in obj.Children) count += Count(child);
        return count;
    }
}
