using Tamlo;
using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;
using Wingstep.Game.Replay;
using RecordingException = Wingstep.Engine.Replay.RecordingException;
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

    /// <summary>Returns the process exit code: 0 done, 1 could not start (or a replay did not end as recorded),
    /// 2 a recording that cannot be played.</summary>
    public static int Run(HostOptions options)
    {
        RunRecording? replay = null;
        if (options.ReplayPath is { } replayPath && !TryLoadReplay(replayPath, out replay)) return Program.BadArguments;
        var dataDir = Path.GetFullPath(options.DataDir ?? HostEnvironment.DefaultDataDirectory(HostEnvironment.Variable));
        DataDirectoryLock? claim;
        FileLogSink logFile;
        try
        {
            Directory.CreateDirectory(dataDir);
            // Before anything in the folder is opened, so a second game leaves the first one's files alone.
            claim = DataDirectoryLock.TryTake(dataDir);
            if (claim is null)
            {
                Console.Error.WriteLine($"wingstep: the data directory '{dataDir}' is in use by another Wingstep; close that one first or choose another folder with --data-dir.");
                return 1;
            }
            logFile = new FileLogSink(Path.Combine(dataDir, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wingstep: cannot use the data directory '{dataDir}': {e.Message}");
            return 1;
        }
        using (claim)
        using (logFile)
        {
            Log.SetSinks(new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning), logFile);
            Log.Info($"Wingstep starting: data directory '{dataDir}', seed {options.Seed}{(options.Headless ? ", headless" : "")}.");
            try
            {
                // Registered before the service starts, so a signal during the start is not lost either.
                using var signals = new ExitSignals();
                // An unreadable preferences file stops the start rather than being overwritten with defaults.
                FilePreferenceStore preferences;
                try
                {
                    preferences = new FilePreferenceStore(dataDir, autoSaveDelay: PreferencesAutoSaveDelay);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot read the preferences in '{dataDir}': {e.Message}");
                    return 1;
                }
                using (preferences)
                {
                    return RunWorld(options, preferences, signals, dataDir, replay);
                }
            }
            finally
            {
                Log.SetSinks(new ConsoleLogSink());
            }
        }
    }

    private static int RunWorld(HostOptions options, FilePreferenceStore preferences, ExitSignals signals, string dataDir, RunRecording? replay)
    {
        var (display, stage) = options.Headless ? OpenHeadless(options, preferences, dataDir, replay) : OpenWindow(options, preferences, dataDir, replay);
        if (display is null || stage is null)
        {
            stage?.Dispose();
            display?.Dispose();
            return 1;
        }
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

    private static (IHostDisplay?, GameStage?) OpenHeadless(HostOptions options, FilePreferenceStore preferences, string dataDir, RunRecording? replay)
    {
        var display = new HeadlessDisplay(options.Fast);
        var online = new Pending<OnlineSetup>(() => GameStage.StartOnline(options, dataDir, replay));
        return (display, GameStage.Build(options, preferences, dataDir, display.Size, recorder: null, replay, online, audio: null));
    }

    /// <summary>
    /// Opening the window is the longest part of the start and must happen on this thread; setting up the online
    /// layer and the sound, building the world, loading its first scene and taking the first step need no window,
    /// so other threads do them meanwhile (the online layer and the sound each on its own, as neither needs the
    /// world), and others still compile what the first frame will draw with.
    /// </summary>
    private static (IHostDisplay?, GameStage?) OpenWindow(HostOptions options, FilePreferenceStore preferences, string dataDir, RunRecording? replay)
    {
        if (!RaylibDisplay.CanOpen()) return (null, null);
        JitWarmUp.Start(typeof(GameHost).Assembly, typeof(World).Assembly);
        var audio = new Pending<RaylibAudioBackend>("Sound setup", RaylibAudioBackend.Open);
        var online = new Pending<OnlineSetup>("Online setup", () => GameStage.StartOnline(options, dataDir, replay));
        // Made here rather than by the window, so the sharing the worker sets up can use it from the start.
        var recorder = new FrameRecorder();
        var building = new Pending<GameStage?>("World setup", () =>
        {
            var stage = GameStage.Build(options, preferences, dataDir, RaylibDisplay.DefaultSize, recorder, replay, online, audio);
            stage?.TakeFirstStep();
            return stage;
        });
        var display = RaylibDisplay.Open(capFrameRate: !options.Uncapped, multisample: options.Multisample, recorder);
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

    private static bool TryLoadReplay(string path, out RunRecording? replay)
    {
        replay = null;
        try
        {
            var recording = RunRecording.Load(path);
            GameVersion.Check(recording);
            replay = recording;
            return true;
        }
        catch (Exception e) when (e is RecordingException or IOException or UnauthorizedAccessException)
        {
            var reason = e is RecordingException ? e.Message : $"it cannot be read ({e.Message.TrimEnd('.')})";
            Console.Error.WriteLine($"wingstep: cannot replay '{path}': {reason}.");
            return false;
        }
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
