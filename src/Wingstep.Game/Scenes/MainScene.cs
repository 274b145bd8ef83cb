using Wingstep.Engine.Core;
using Wingstep.Game.Content;
using Wingstep.Game.Shared;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The game scene "Main", built in code with every scene setting: the online layer and the keepers that survive
/// loads, the overlay, the back key's handler, the templates of rows, planes and gold, the first plane, the player, the camera, the far scenery,
/// the screens and the run's effects.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Chance that a plane starting to fly carries gold: about one plane in five, a coin every few jumps.</summary>
    public const float GoldFrequency = 0.2f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        StoredValues.Repair(world.Preferences);
        MainSceneOnline.Build(world);
        MainSceneKeepers.Build(world);
        MainSceneExtras.BuildKeepers(world);
        MainSceneOverlay.Build(world);
        world.Create("AndroidBackButtonHandler").AddComponent<AndroidBackButtonHandler>();
        var gameObject = world.Create("GameManager");
        gameObject.Tag = "GameManager";
        var game = gameObject.AddComponent<GameManager>();
        game.reuseObjects = true;
        game.goldFrequency = GoldFrequency;
        game.spawnerTemplate = MainSceneTemplates.Spawner(world);
        game.planes = MainSceneTemplates.Planes(world);
        game.gold = MainSceneTemplates.Gold(world);

        game.firstPlane = MainScenePlayer.FirstPlane(world);
        var player = MainScenePlayer.Player(world, game);
        game.playerController = player;
        game.firstPlane.RequireComponent<FirstPlaneController>().playerController = player;
        var camera = MainScenePlayer.Camera(world, game, player);
        MainSceneScenery.Build(world, camera);
        game.uiManager = MainSceneUi.Build(world, game);
        MainSceneExtras.BuildPanels(game.uiManager);
        MainSceneEffects.Build(world, game.uiManager, player, camera.RequireComponent<Engine.Rendering.Camera>());
    }
}
