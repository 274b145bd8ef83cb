using System.Numerics;
using NetCore;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Replay;
using Wingstep.Game.Replay;
using Wingstep.Game.Scenes;

namespace Wingstep.Verifier.Tests;

/// <summary>Genuine runs, recorded in this process by playing the real game headless to its first game over.</summary>
internal static class RecordedRuns
{
    public const string Account = "10001";

    private static readonly Vector2 TapPoint = new(270f, 700f);
    private static readonly Lazy<RunRecording> Tapping = new(() => Record(seed: 5, tapEvery: 45));
    private static readonly Lazy<RunRecording> Idle = new(() => Record(seed: 3, tapEvery: 0));

    /// <summary>Taps at fixed frames until the player dies: a few points.</summary>
    public static RunRecording TappingGame => Tapping.Value;

    /// <summary>One tap to start and one to jump, then nothing until the player is carried out of view.</summary>
    public static RunRecording IdleGame => Idle.Value;

    private static readonly object Gate = new();

    /// <summary>A frame of the run at which the player stands ready on a plane after its first jump and does not tap.</summary>
    public static int ReadyToJump(RunRecording run)
    {
        lock (Gate)
        {
            using var scope = new ClassWideStateScope();
            Log.Enabled = false;
            var world = RunPlayer.CreateWorld(run);
            MainScene.Register(world);
            world.Scenes.LoadNow(MainScene.Name);
            var player = new RunPlayer(world, run);
            while (player.Step())
            {
                var game = world.FindComponent<GameManager>()!;
                var hero = game.playerController;
                var next = run.Frames[player.Played].Input;
                if (game.GameState == GameState.Playing && hero.count > 0 && !hero.isTouched && !hero.touchDisable && !next.PointerHeld && !next.TapPressed)
                {
                    return player.Played;
                }
            }
            throw new InvalidOperationException("The player never stands ready.");
        }
    }

    private static RunRecording Record(int seed, int tapEvery)
    {
        // Class-wide state is one per process: one recording at a time, and fresh around it.
        lock (Gate)
        {
            using var scope = new ClassWideStateScope();
            Log.Enabled = false;
            var world = new World(seed);
            world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = Wingstep.Engine.Platform.NetworkReachability.NotReachable };
            world.StartRecording(60);
            MainScene.Register(world);
            world.Scenes.LoadNow(MainScene.Name);
            var gameOverAt = -1;
            GameManager.GameStateChanged += (next, _) => { if (next == GameState.GameOver) gameOverAt = (int)world.Time.FrameCount; };
            for (var frame = 1; gameOverAt < 0 || frame < gameOverAt + 30; frame++)
            {
                if (frame > 60 * 60 * 5) throw new InvalidOperationException("The game did not end.");
                var tap = frame is 120 or 240 || (tapEvery > 0 && frame > 120 && frame % tapEvery == 0);
                world.Step(1f / 60f, new InputSample(TapPoint, tap));
            }
            return world.Recorder!.ToRecording(GameVersion.Current, ScoreManager.Instance.Score, Account);
        }
    }
}
