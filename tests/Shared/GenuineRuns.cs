using System.Numerics;
using NetCore;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Replay;
using Wingstep.Engine.Storage;
using Wingstep.Game.Replay;
using Wingstep.Game.Scenes;

namespace Wingstep.Tests.Shared;

/// <summary>
/// Genuine runs for the tests that verify them: played in this process by the real game headless, offline, with taps
/// at chosen frames, to a little after the first game over. Shared by the service's and the verifier's tests.
/// </summary>
internal static class GenuineRuns
{
    private static readonly Vector2 TapPoint = new(270f, 700f);

    // Class-wide state is one per process: one game at a time, and fresh around it.
    private static readonly object Gate = new();

    /// <param name="autoplay">Mark the recording as one whose input a program gave, as the bot's runs are.</param>
    public static RunRecording Record(int seed, string account, string ticket, Func<int, bool> tapAt, bool autoplay = false)
    {
        lock (Gate)
        {
            using var scope = new ClassWideStateScope();
            Log.Enabled = false;
            var world = new World(seed);
            world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = Wingstep.Engine.Platform.NetworkReachability.NotReachable };
            world.StartRecording(60, autoplay);
            MainScene.Register(world);
            world.Scenes.LoadNow(MainScene.Name);
            var gameOverAt = -1;
            GameManager.GameStateChanged += (next, _) => { if (next == GameState.GameOver) gameOverAt = (int)world.Time.FrameCount; };
            for (var frame = 1; gameOverAt < 0 || frame < gameOverAt + 30; frame++)
            {
                if (frame > 60 * 60 * 5) throw new InvalidOperationException("The game did not end.");
                world.Step(1f / 60f, new InputSample(TapPoint, tapAt(frame)));
            }
            return world.Recorder!.ToRecording(GameVersion.Current, ScoreManager.Instance.Score, account, ticket);
        }
    }

    /// <summary>A copy of the run with the given parts of its header or its frames changed.</summary>
    public static RunRecording Edit(RunRecording run, int? finalScore = null, int? ticksPerSecond = null, string? gameVersion = null,
        IReadOnlyList<RecordedFrame>? frames = null, string? account = null, string? ticket = null, DateTimeOffset? startedAt = null,
        MemoryPreferenceStore? preferences = null) => new()
    {
        GameVersion = gameVersion ?? run.GameVersion,
        Seed = run.Seed,
        StartedAt = startedAt ?? run.StartedAt,
        TicksPerSecond = ticksPerSecond ?? run.TicksPerSecond,
        FinalScore = finalScore ?? run.FinalScore,
        Account = account ?? run.Account,
        Ticket = ticket ?? run.Ticket,
        Autoplay = run.Autoplay,
        SharingAvailable = run.SharingAvailable,
        Preferences = preferences ?? run.Preferences,
        Frames = frames ?? run.Frames,
    };

    /// <summary>The run's frames with one more at the end, in which nothing is pressed.</summary>
    public static RecordedFrame[] WithIdleFrame(RunRecording run)
    {
        var last = run.Frames[^1];
        return [.. run.Frames, last with { Input = last.Input with { TapPressed = false, BackPressed = false } }];
    }

    /// <summary>The run's preferences with one more that the game never reads.</summary>
    public static MemoryPreferenceStore WithUnusedPreference(RunRecording run)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.CopyFrom(run.Preferences);
        preferences.SetString("never-read", "x");
        preferences.Save();
        return preferences;
    }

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
}
