using System.Numerics;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Rendering;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>The first plane, the player with its jump and pickup effect, and the camera behind and above them.</summary>
internal static class MainScenePlayer
{
    /// <summary>Top of a plane's collider above its centre: where the player's feet rest.</summary>
    public const float PlaneTop = 0.3f;

    public const float JumpSeconds = 0.45f;
    public const float JumpHeight = 1.5f;

    // Close behind at the start: during play the camera trails the player by one more jump plus the distance
    // its catching up lags (about 4 units at a jump a second), and the lane should read well then.
    public static readonly Vector3 CameraPosition = new(0f, 9.5f, -6f);
    public const float CameraPitchDegrees = 28f;
    public const float CameraFieldOfView = 64f;

    public static GameObject FirstPlane(World world)
    {
        var plane = world.Create("FirstPlane");
        plane.AddComponent<MeshRenderer>().Model = PlaneModels.FirstPlane();
        plane.AddComponent<Collider>().Size = PlaneModels.ColliderSize;
        var body = plane.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        plane.AddComponent<FirstPlaneController>();
        return plane;
    }

    public static PlayerController Player(World world, GameManager game)
    {
        var player = world.Create("Player", new Vector3(0f, PlaneTop, 0f));
        player.Tag = "Player";
        var collider = player.AddComponent<Collider>();
        collider.Center = new Vector3(0f, 0.5f, 0f);
        collider.Size = new Vector3(0.6f, 1f, 0.6f);
        player.AddComponent<RigidBody>().IsKinematic = true;

        var model = player.CreateChild("childPlayer");
        model.AddComponent<MeshRenderer>();
        var jump = JumpClip();
        var animator = player.AddComponent<Animator>();
        animator.Target = model;
        animator.AddClip(jump);

        var detector = player.CreateChild("InvisibleDetector", new Vector3(0f, 0.02f, 0f));
        detector.AddComponent<MeshRenderer>().Model = PickupModels.Shadow();
        detector.AddComponent<PlayerInvisibleDetector>();

        var controller = player.AddComponent<PlayerController>();
        controller.gameManager = game;
        controller.childPlayer = model;
        controller.playerJump = jump;
        controller.particle = CoinBurst(world);
        return controller;
    }

    public static GameObject Camera(World world, GameManager game, PlayerController player)
    {
        var cameraObject = world.Create("MainCamera", CameraPosition);
        cameraObject.Transform.LocalRotation = Parts.AboutX(CameraPitchDegrees);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.Background = Palette.Sky;
        camera.FarPlane = 600f;
        // The land far below melts into the sky well before it ends, so no edge or corner of it shows in a window
        // of any shape; the lane itself lies far nearer than the fog's start.
        camera.FogStart = 200f;
        camera.FogEnd = 560f;
        var follow = cameraObject.AddComponent<CameraController>();
        follow.parentPlayer = player.GameObject;
        follow.gameManager = game;
        return cameraObject;
    }

    // The arc, squash and stretch of a hop, on the model only: the player object itself moves straight ahead.
    private static AnimationClip JumpClip() => new AnimationClip("playerJump", JumpSeconds)
        .AddPositionKey(0f, Vector3.Zero)
        .AddPositionKey(JumpSeconds * 0.45f, new Vector3(0f, JumpHeight, 0f))
        .AddPositionKey(JumpSeconds, Vector3.Zero)
        .AddScaleKey(0f, new Vector3(1.15f, 0.8f, 1.15f))
        .AddScaleKey(JumpSeconds * 0.2f, new Vector3(0.88f, 1.15f, 0.88f))
        .AddScaleKey(JumpSeconds * 0.7f, Vector3.One)
        .AddScaleKey(JumpSeconds, Vector3.One)
        .AddRotationKey(0f, Quaternion.Identity)
        .AddRotationKey(JumpSeconds * 0.5f, Parts.AboutX(12f))
        .AddRotationKey(JumpSeconds, Quaternion.Identity)
        .AddEvent(JumpSeconds, nameof(PlayerController.OnAnimationEnd));

    private static ParticleBurst CoinBurst(World world)
    {
        var template = world.CreateTemplate("CoinBurst");
        var burst = template.AddComponent<ParticleBurst>();
        burst.Count = 24;
        burst.Speed = 3.5f;
        burst.Lifetime = 0.7f;
        burst.Size = 0.16f;
        burst.Color = Palette.Gold;
        return burst;
    }
}
