using Tamlo;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Replay;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Runs the game in three parts: initialise (the command line, the data folder's claim with its log and preferences,
/// the display, the world with its first scene, audio and the online layer: <see cref="QuickStart"/>), loop (input
/// sampled, the world stepped, the frame drawn) until the window closes, the game quits or the asked number of
/// frames is done, then release (the last screenshot, the preferences saved, everything given back). Every run is
/// recorded (<see cref="RunArchive"/>); with a recording to replay, its frames take the place of the input.
/// </summary>
internal static class GameHost
{
    public const string LogFileName = "wingstep.log";

    /// <summary>How long after a change the preferences are written out by themselves; a kill loses at most this much.</summary>
    public static readonly TimeSpan PreferencesAutoSaveDelay = TimeSpan.FromMilliseconds(500);

    // How long a replay in a window plays on past its end, so its last moments (the fall, the game-over screen) show,
    // before the card that says it is over.
    private const int ReplayLingerFrames = 150;

    // A clip takes well under a second to write; a save started just before quitting is let finish.
    private static readonly TimeSpan ExportWait = TimeSpan.FromSeconds(10);

    /// <summary>Returns the process exit code: 0 done, 1 could not start (or a replay did not end as recorded),
    /// 2 a command line or a recording that cannot be used.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        // Initialise.
        var run = QuickStart.Begin(args, out var exitCode);
        if (run is null) return exitCode;
        using (run)
        {
            var preferences = run.Claim.Preferences;
            // The end of a game is when a new best score and the coins of the run are settled: write them now.
            void SaveAtGameOver(GameState state, GameState _)
            {
                if (state == GameState.GameOver) preferences.SaveSoon();
            }
            GameManager.GameStateChanged += SaveAtGameOver;
            try
            {
                var stats = run.Options.FrameStats ? new FrameStats() : null;
                // Loop.
                if (!Loop(run, stats, out var frames)) return 1;
                // Release.
                return Release(run, stats, frames);
            }
            finally
            {
                GameManager.GameStateChanged -= SaveAtGameOver;
            }
        }
    }

    /// <summary>Plays frames until the run ends; false when a step stopped it (its error is logged).</summary>
    private static bool Loop(GameRun run, FrameStats? stats, out long frames)
    {
        var (options, display, stage) = (run.Options, run.Display, run.Stage);
        var world = stage.World;
        frames = 0L;
        var lingered = 0;
        var playable = stats is null ? null : new PlayableWatch();
        if (stage.Player is { } skipping && options.ReplayFrom is { } from)
        {
            while (skipping.Played < from && skipping.Step()) stage.Trace?.AfterFrame();
        }
        var replayWindow = stage.Player is { } replayed && display is RaylibDisplay window ? window.ShowAsReplay(replayed.Recording.FinalScore) : null;
        while (options.Frames is not { } limit || frames < limit)
        {
            if (display.CloseRequested) break;
            if (stage.Player is { Done: true } && (options.Headless || ++lingered > ReplayLingerFrames))
            {
                // A window stays on the replay's last frame, under a card that says it is over, until it is closed.
                if (replayWindow is null) break;
                replayWindow.Over = true;
            }
            if (run.Claim.Signals.Received is { } signal)
            {
                Log.Info($"Closing on {signal}.");
                break;
            }
            stats?.FrameStarted();
            if (frames > 0 || !stage.FirstStepTaken)
            {
                world.Screen = display.Size;
                if (replayWindow is not { Over: true } && !stage.TryStep(display.FrameSeconds, display.SampleInput())) return false;
                if (replayWindow is not null) ((RaylibDisplay)display).Follow(world.Screen);
            }
            else if (stage.FirstStepFailed)
            {
                return false;
            }
            display.Present(world);
            if (frames == 0)
            {
                // For bench/start-time.sh, which knows when the process was started.
                if (stats is not null) Log.Info($"First frame drawn at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} (Unix ms).");
                stage.StartService();
            }
            playable?.AfterFrame(world);
            stage.Audio?.Update();
            stats?.FrameEnded();
            frames++;
            if (world.QuitRequested) break;
            if (world.WatchAgainRequested)
            {
                world.WatchAgainRequested = false;
                if (stage.Archive is { } archive) WatchAgainWindow.Open(archive, run.Claim.DataDir, options.Headless);
            }
        }
        return true;
    }

    private static int Release(GameRun run, FrameStats? stats, long frames)
    {
        // The first second holds the scene build, shader compiles and the first login; it is not the steady state.
        if (stats is not null) Log.Info(stats.Summary(warmUp: 60));
        if (run.Options.ScreenshotPath is { } path) run.Display.SaveScreenshot(path);
        run.Claim.Preferences.Save();
        if (run.Stage.Sharing is { } sharing && !sharing.WaitForExports(ExportWait)) Log.Warning("A picture or clip was still being saved when the game ended; its partial file is left.");
        Log.Info($"Wingstep stopped after {frames} frames.");
        return run.Stage.Player is { } player ? ReportReplay(player) : 0;
    }

    /// <summary>0 when the replay ended with the recorded score (or was stopped early), 1 when it did not.</summary>
    private static int ReportReplay(RunPlayer player)
    {
        var recording = player.Recording;
        if (!player.Done)
        {
            Console.Out.WriteLine($"Replay stopped at frame {player.Played} of {recording.Frames.Count}.");
            return 0;
        }
        var score = player.EndScore!.Value;
        if (score == recording.FinalScore)
        {
            // The command's answer, on the console whatever the log shows there.
            Console.Out.WriteLine($"Replay ended as recorded: {recording.Frames.Count} frames, score {score}.");
            return 0;
        }
        Log.Error($"Replay ended with score {score}, but the recording ended with {recording.FinalScore}.");
        return 1;
    }
}
