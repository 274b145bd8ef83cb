using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>Clouds drifting far below the lane and the land farther down still, kept around the camera.</summary>
internal static class MainSceneScenery
{
    private const int CloudCount = 14;
    private const float CloudSpan = 180f;

    public static void Build(World world, GameObject camera)
    {
        var land = world.Create("Land", new Vector3(0f, -140f, 150f));
        land.AddComponent<MeshRenderer>().Model = SceneryModels.Land();

        var clouds = world.Create("Clouds");
        Model[] shapes = [SceneryModels.Cloud(0), SceneryModels.Cloud(1), SceneryModels.Cloud(2), SceneryModels.Cloud(3)];
        for (var i = 0; i < CloudCount; i++)
        {
            // A fixed scatter (not the game's random source, so scenery never shifts a seeded run).
            var x = ((i * 41) % 23 - 11) * 5.5f;
            var y = -18f - (i * 13) % 5 * 6f;
            var z = -20f + i * (CloudSpan / CloudCount);
            var cloud = world.Create("Cloud", new Vector3(x, y, z), clouds);
            cloud.Transform.LocalScale = new Vector3(1f + (i % 3) * 0.35f);
            var renderer = cloud.AddComponent<MeshRenderer>();
            renderer.Model = shapes[i % shapes.Length];
            renderer.Material.Unlit = true;
        }
        var follower = clouds.AddComponent<SkyFollower>();
        follower.camera = camera;
        follower.land = land;
        follower.cloudSpan = CloudSpan;
    }
}
