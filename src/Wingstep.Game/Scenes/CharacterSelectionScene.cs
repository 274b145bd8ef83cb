using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The scene "CharacterSelection", built in code: the carousel of the roster on a stage in the sky, the camera in
/// front of it, and the price, buttons and back control below.
/// </summary>
public static class CharacterSelectionScene
{
    public const string Name = "CharacterSelection";

    // The camera looks along +z at the characters' faces, so the centred one steps towards it along -z.
    private const float ForwardTowardsCamera = -2.0f;
    private static readonly Vector3 CharacterScale = new(1.4f);
    private static readonly Vector3 CameraPosition = new(0f, 2.6f, -15f);
    private const float CameraPitchDegrees = 9f;
    private const float CameraFieldOfView = 40f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        // The keepers come along from "Main"; built here too, the copies step aside, and the scene also opens on its own.
        MainSceneKeepers.Build(world);

        var cameraObject = world.Create("SelectionCamera", CameraPosition);
        cameraObject.Transform.LocalRotation = Parts.AboutX(CameraPitchDegrees);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.Background = Palette.Sky;
        Stage(world);

        var carousel = world.Create("CharacterScroller");
        var scroller = carousel.AddComponent<CharacterScroller>();
        scroller.moveForwardAmount = ForwardTowardsCamera;
        scroller.originalScale = CharacterScale;
        CharacterSelectionUi.Build(world, scroller);
    }

    private static void Stage(World world)
    {
        var stage = world.Create("Stage", new Vector3(0f, -0.12f, ForwardTowardsCamera));
        stage.AddComponent<MeshRenderer>().Model = new Model("Stage",
        [
            Parts.Tube(0f, 0f, 0f, 3.6f, 0.24f, Palette.CloudWhite),
            Parts.Tube(0f, -0.16f, 0f, 4.0f, 0.12f, Palette.UiAccent),
        ]);
        Model[] shapes = [SceneryModels.Cloud(0), SceneryModels.Cloud(1), SceneryModels.Cloud(2), SceneryModels.Cloud(3)];
        for (var i = 0; i < 6; i++)
        {
            // A fixed scatter of clouds behind and below the carousel.
            var cloud = world.Create("Cloud", new Vector3((i - 2.5f) * 7f, -3.5f - i % 3 * 1.5f, 14f + i % 2 * 8f));
            cloud.Transform.LocalScale = new Vector3(0.5f + i % 3 * 0.15f);
            var renderer = cloud.AddComponent<MeshRenderer>();
            renderer.Model = shapes[i % shapes.Length];
            renderer.Material.Unlit = true;
        }
    }
}
