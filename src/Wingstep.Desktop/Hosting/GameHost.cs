using Tamlo;
using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;
using Wingstep.Game.Replay;
using RunRecording = Wingstep.Engine.Replay.RunRecording;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Runs the game: set up (data folder, log sinks, preferences, world, scenes, display, audio), loop (input sampled, the world
/// stepped, the frame drawn) until the window closes or the asked number of frames is done, then release. Every run
/// is recorded (<see cref="RunArchive"/>); with a recording to replay, its frames take the place of the input.
/// </summary>
internal static class GameHost
{
    public const string LogFileName = "wingstep.log";

    /// <summary>How long after a change the preferences are written out by themselves; a kill loses at most this much.</summary>
    public static readonly TimeSpan PreferencesAutoSaveDelay = TimeSpan.FromMilliseconds(500);

    // How long a replay in a window plays on past its end, so its last moments (the fall, the game-over screen) show.
    private const int ReplayLingerFrames = 150;

    // A clip takes well under a second to write; a save started just before quitting is let finish.
    private static readonly TimeSpan ExportWait = TimeSpan.FromSeconds(10);

    // Options that change the window or run without one: with any of them the window waits for the command line.
    private static readonly string[] WindowOptions = ["--headless", "--help", "--version", "--msaa", "--uncapped", "--bench-boxes", "--window-size"];

    /// <summary>Returns the process exit code: 0 done, 1 could not start (or a replay did not end as recorded),
    /// 2 a recording that cannot be played.</summary>
    public static int Run(HostOptions options)
    {
        var claim = RunClaim.Take(options, out var exitCode);
        if (claim is null) return exitCode;
        using (claim)
        {
            var (display, stage) = options.Headless ? OpenHeadless(options, claim) : OpenWindow(options, claim);
            return RunWorld(options, claim, display, stage);
        }
    }

    /// <summary>
    /// Whether the command line can only mean the game's usual window, so the window can start opening before the
    /// command line is even read: a display is named and no option that changes the window or does without one is
    /// given (any argument starting with one of their names counts, so a value that looks like one errs on the safe side).
    /// </summary>
    public static bool OpensWindowAtOnce(IReadOnlyList<string> args, Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!HostEnvironment.HasDisplay(variable)) return false;
        // Plain loops: this runs before the window starts opening, where loading the query library would delay it.
        for (var i = 0; i < args.Count; i++)
        {
            foreach (var option in WindowOptions)
            {
                if (args[i].StartsWith(option, StringComparison.Ordinal)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The start for a command line that <see cref="OpensWindowAtOnce"/>: the window, the longest part of the start,
    /// opens on this thread from the first moment, hidden, while a worker reads the command line, claims the data
    /// folder and sets up the world as <see cref="Run"/> would. The window shows once the command line is read and
    /// the folder claimed, while the world may still be in the making (showing waits for the display server); when
    /// either failed, the window closes unseen and the run ends with the same message and exit code. The worker
    /// starts first, as its path to the first frame is the longer one; the warm-up follows, as it is needed only later.
    /// </summary>
    public static int RunWithWindowAtOnce(IReadOnlyList<string> args)
    {
        RaylibDisplay.QuietLog();
        // Made here rather than by the window, so the sharing the worker sets up can use it from the start.
        var recorder = new FrameRecorder();
        using var claimSettled = new ManualResetEventSlim();
        var claimed = false;
        var setup = new Pending<WindowSetup>("World setup", () =>
        {
            try
            {
                HostOptions options;
                try
                {
                    options = CommandLineParser.Parse(args);
                }
                catch (CommandLineException e)
                {
                    return new WindowSetup(Program.ReportBadArguments(e), null, null, null);
                }
                var claim = RunClaim.Take(options, out var exitCode);
                if (claim is null) return new WindowSetup(exitCode, null, null, null);
                claimed = true;
                claimSettled.Set();
                try
                {
                    return new WindowSetup(0, options, claim, BuildInWindow(options, claim, recorder));
                }
                catch
                {
                    claim.Dispose();
                    throw;
                }
            }
            finally
            {
                claimSettled.Set();
            }
        });
        StartWarmUp.Start();
        JitWarmUp.Start(typeof(GameHost).Assembly, typeof(World).Assembly);
        var display = RaylibDisplay.Open(capFrameRate: true, multisample: false, recorder, hidden: true);
        // Setting the event orders the flag's write before this read.
        claimSettled.Wait();
        if (claimed) display?.Show();
        WindowSetup ready;
        try
        {
            ready = setup.Result;
        }
        catch
        {
            display?.Dispose();
            throw;
        }
        if (ready is not { Options: { } runOptions, Claim: { } runClaim })
        {
            display?.Dispose();
            return ready.ExitCode;
        }
        using (runClaim)
        {
            return RunWorld(runOptions, runClaim, display, ready.Stage);
        }
    }

    private static int RunWorld(HostOptions options, RunClaim claim, IHostDisplay? display, GameStage? stage)
    {
        if (display is null || stage is null)
        {
            stage?.Dispose();
            display?.Dispose();
            return 1;
        }
        var preferences = claim.Preferences;
        var signals = claim.Signals;
        var dataDir = claim.DataDir;
        var world = stage.World;
        // The end of a game is when a new best score and the coins of the run are settled: write them now.
        void SaveAtGameOver(GameState state, GameState _)
        {
            if (state == GameState.GameOver) preferences.SaveSoon();
        }
        GameManager.GameStateChanged += SaveAtGameOver;
        try
        {
            var frames = 0L;
            var lingered = 0;
            if (stage.Player is { } skipping && options.ReplayFrom is { } from)
            {
                while (skipping.Played < from && skipping.Step()) stage.Trace?.AfterFrame();
            }
            var stats = options.FrameStats ? new FrameStats() : null;
            while (options.Frames is not { } limit || frames < limit)
            {
                if (display.CloseRequested) break;
                if (stage.Player is { Done: true } && (options.Headless || ++lingered > ReplayLingerFrames)) break;
                if (signals.Received is { } signal)
                {
                    Log.Info($"Closing on {signal}.");
                    break;
                }
                stats?.FrameStarted();
                if (frames > 0 || !stage.FirstStepTaken)
                {
                    world.Screen = display.Size;
                    if (!stage.TryStep(display.FrameSeconds, display.SampleInput())) return 1;
                }
                else if (stage.FirstStepFailed)
                {
                    return 1;
                }
                display.Present(world);
                if (frames == 0)
                {
                    // For bench/start-time.sh, which knows when the process was started.
                    if (stats is not null) Log.Info($"First frame drawn at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} (Unix ms).");
                    stage.StartService();
                }
                stage.Audio?.Update();
                stats?.FrameEnded();
                frames++;
                if (world.QuitRequested) break;
                if (world.WatchAgainRequested)
                {
                    world.WatchAgainRequested = false;
                    if (stage.Archive is { } archive) WatchAgainWindow.Open(archive, dataDir, options.Headless);
                }
            }
            // The first second holds the scene build, shader compiles and the first login; it is not the steady state.
            if (stats is not null) Log.Info(stats.Summary(warmUp: 60));
            if (options.ScreenshotPath is { } path) display.SaveScreenshot(path);
            preferences.Save();
            if (stage.Sharing is { } sharing && !sharing.WaitForExports(ExportWait)) Log.Warning("A picture or clip was still being saved when the game ended; its partial file is left.");
            Log.Info($"Wingstep stopped after {frames} frames.");
            return stage.Player is { } player ? ReportReplay(player) : 0;
        }
        finally
        {
            GameManager.GameStateChanged -= SaveAtGameOver;
            stage.Dispose();
            display.Dispose();
        }
    }

    private static (IHostDisplay?, GameStage?) OpenHeadless(HostOptions options, RunClaim claim)
    {
        var display = new HeadlessDisplay(options.Fast);
        var online = new Pending<OnlineSetup>(() => GameStage.StartOnline(options, claim.DataDir, claim.Replay));
        return (display, GameStage.Build(options, claim.Preferences, claim.DataDir, display.Size, recorder: null, claim.Replay, online, audio: null));
    }

    /// <summary>
    /// Opening the window is the longest part of the start and must happen on this thread; the world needs no
    /// window, so a worker builds it meanwhile (<see cref="BuildInWindow"/>), and other threads compile what the
    /// first frame will draw with.
    /// </summary>
    private static (IHostDisplay?, GameStage?) OpenWindow(HostOptions options, RunClaim claim)
    {
        if (!RaylibDisplay.CanOpen()) return (null, null);
        JitWarmUp.Start(typeof(GameHost).Assembly, typeof(World).Assembly);
        // Made here rather than by the window, so the sharing the worker sets up can use it from the start.
        var recorder = new FrameRecorder();
        var building = new Pending<GameStage?>("World setup", () => BuildInWindow(options, claim, recorder));
        var display = RaylibDisplay.Open(capFrameRate: !options.Uncapped, multisample: options.Multisample, recorder, size: options.WindowSize);
        try
        {
            return (display, building.Result);
        }
        catch
        {
            // The main thread fails as it would have failed doing the set-up itself.
            display?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Sets up the online layer and the sound, each on a thread of its own as neither needs the world, builds the
    /// world with its first scene, and takes the first frame's step, all without the window.
    /// </summary>
    private static GameStage? BuildInWindow(HostOptions options, RunClaim claim, FrameRecorder recorder)
    {
        var audio = new Pending<RaylibAudioBackend>("Sound setup", RaylibAudioBackend.Open);
        var online = new Pending<OnlineSetup>("Online setup", () => GameStage.StartOnline(options, claim.DataDir, claim.Replay));
        var stage = GameStage.Build(options, claim.Preferences, claim.DataDir, options.WindowSize ?? RaylibDisplay.DefaultSize, recorder, claim.Replay, online, audio);
        stage?.TakeFirstStep();
        return stage;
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
        var score = ScoreManager.Instance.Score;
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
