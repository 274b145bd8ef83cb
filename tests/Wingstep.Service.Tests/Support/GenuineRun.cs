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

namespace Wingstep.Service.Tests.Support;

/// <summary>A run played in this process by the real game headless, taps at fixed frames, to its first game over.</summary>
internal static class GenuineRun
{
    private static readonly Vector2 TapPoint = new(270f, 700f);

    public static RunRecording Record(string account, int seed = 5)
    {
        using var scope = new ClassWideStateScope();
        Log.Enabled = false;
        var world = new World(seed);
        world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = Wingstep.Engine.Platform.NetworkReachability.NotReachable };
        world.StartRecording(60);
        MainScene.Register(world);
        world.Scenes.LoadNow(MainScene.Name);
        var over = -1;
        GameManager.GameStateChanged += (next, _) => { if (next == GameState.GameOver) over = (int)world.Time.FrameCount; };
        for (var frame = 1; over < 0 || frame < over + 30; frame++)
        {
            if (frame > 60 * 60 * 5) throw new InvalidOperationException("The game did not end.");
            world.Step(1f / 60f, new InputSample(TapPoint, frame == 120 || (frame > 120 && frame % 45 == 0)));
        }
        return world.Recorder!.ToRecording(GameVersion.Current, ScoreManager.Instance.Score, account);
    }

    /// <summary>The run with one more tap, at a frame at which the player stands ready after its first jump and did not tap.</summary>
    public static RecordedFrame[] WithExtraTap(RunRecording run)
    {
        using var scope = new ClassWideStateScope();
        Log.Enabled = false;
        var world = RunPlayer.CreateWorld(run);
        MainScene.Register(world);
        world.Scenes.LoadNow(MainScene.Name);
        var player = new RunPlayer(world, run);
        while (player.Step())
        {
            var hero = world.FindComponent<GameManager>()!.playerController;
            var next = run.Frames[player.Played].Input;
            if (hero.count > 0 && !hero.isTouched && !hero.touchDisable && !next.PointerHeld && !next.TapPressed)
            {
                var frames = run.Frames.ToArray();
                frames[player.Played] = frames[player.Played] with { Input = next with { TapPressed = true } };
                return frames;
            }
        }
        throw new InvalidOperationException("The player never stands ready.");
    }

    public static RunRecording With(RunRecording run, int? finalScore = null, int? ticksPerSecond = null, IReadOnlyList<RecordedFrame>? frames = null, string? account = null) => new()
    {
        GameVersion = run.GameVersion,
        Seed = run.Seed,
        StartedAt = run.StartedAt,
        TicksPerSecond = ticksPerSecond ?? run.TicksPerSecond,
        FinalScore = finalScore ?? run.FinalScore,
        Account = account ?? run.Account,
        Preferences = run.Preferences,
        Frames = frames ?? run.Frames,
    };
}
