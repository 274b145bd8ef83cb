using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Tamlo;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Replay;
using Wingstep.Engine.Storage;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Replay;
using Wingstep.Game.Scores;
using Wingstep.Game.Scripting;
using Wingstep.Game.Tracing;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Runs the game: set up (data folder, log sinks, preferences, world, scenes, display, audio), loop (input sampled, the world
/// stepped, the frame drawn) until the window closes or the asked number of frames is done, then release. Every run
/// is recorded (<see cref="RunArchive"/>); with a recording to replay, its frames take the place of the input.
/// </summary>
internal static class GameHost
{
    public const string LogFileName = "wingstep.log";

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
        FileLogSink logFile;
        try
        {
            Directory.CreateDirectory(dataDir);
            logFile = new FileLogSink(Path.Combine(dataDir, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wingstep: cannot use the data directory '{dataDir}': {e.Message}");
            return 1;
        }
        using (logFile)
        {
            Log.SetSinks(new ConsoleLogSink(), logFile);
            Log.Info($"Wingstep starting: data directory '{dataDir}', seed {options.Seed}{(options.Headless ? ", headless" : "")}.");
            try
            {
                // An unreadable preferences file stops the start rather than being overwritten with defaults.
                FilePreferenceStore preferences;
                try
                {
                    preferences = new FilePreferenceStore(dataDir);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot read the preferences in '{dataDir}': {e.Message}");
                    return 1;
                }
                using (preferences)
                {
                    // A replay plays as recorded, without a service to log in to or to send its score to.
                    using var online = OnlineSetup.Start(replay is null ? options.Service : new ServiceChoice.Offline(), options.UseAes, dataDir);
                    return RunWorld(options, preferences, dataDir, replay);
                }
            }
            finally
            {
                Log.SetSinks(new ConsoleLogSink());
            }
        }
    }

    private static int RunWorld(HostOptions options, FilePreferenceStore preferences, string dataDir, RunRecording? replay)
    {
        // A replay starts from the recorded preferences and leaves the player's own untouched.
        var world = replay is null ? new World(options.Seed) { Preferences = preferences } : RunPlayer.CreateWorld(replay);
        OnlineSetup.InstallPlatform(world, dataDir);
        // The device's alerts are the game's own modal dialog, in a window and headless alike.
        world.Platform.Alerts = new DialogAlertService(world);
        SceneCatalog.RegisterAll(world);
        IHostDisplay? display = options.Headless ? new HeadlessDisplay(options.Fast) : RaylibDisplay.Open(capFrameRate: !options.Uncapped, multisample: options.Multisample);
        if (display is null) return 1;
        // A replay keeps the world of its recording (RunPlayer.CreateWorld): the desktop's own screens (rating dialog,
        // game services, store) stay out of it, as presses on them stayed out of the recording.
        var sharing = replay is null ? ExtrasPlatform.Install(world, dataDir, options.StoreOn, display.Recorder, new DesktopUrlOpener()) : null;
        var audio = options.Headless ? null : RaylibAudioBackend.Open();
        if (audio is not null) world.Audio.Backend = audio;
        GameTrace? trace = null;
        RunArchive? archive = null;
        VerifiedScoreSubmitter? submitter = null;
        var player = replay is null ? null : new RunPlayer(world, replay);
        try
        {
            if (player is null)
            {
                world.StartRecording(display.RecordingTicksPerSecond);
                archive = new RunArchive(world, dataDir, options.RecordPath);
                submitter = new VerifiedScoreSubmitter(archive);
            }
            // After the audio backend is set, so the trace sees every sound; before the first scene, so it sees its load.
            if (options.TracePath is { } tracePath && !TryOpenTrace(world, tracePath, out trace)) return 1;
            var bot = options.Autoplay ? new AutoplayBot(world) : null;
            var script = options.Script is { } lines ? new ScriptPlayer(world, lines) : null;
            world.Screen = display.Size;
            world.Scenes.LoadNow(options.Scene ?? SceneCatalog.FirstScene);
            var frames = 0L;
            var lingered = 0;
            if (player is not null && options.ReplayFrom is { } from)
            {
                while (player.Played < from && player.Step()) trace?.AfterFrame();
            }
            var stats = options.FrameStats ? new FrameStats() : null;
            while (options.Frames is not { } limit || frames < limit)
            {
                if (display.CloseRequested) break;
                // In a window the end of a replay plays out a moment (the fall, the game-over screen) before it closes.
                if (player is { Done: true } && (options.Headless || ++lingered > ReplayLingerFrames)) break;
                stats?.FrameStarted();
                if (player is not null)
                {
                    if (!player.Step()) world.Step(display.FrameSeconds, InputSample.None);
                }
                else
                {
                    world.Screen = display.Size;
                    var input = display.SampleInput();
                    if (bot is not null) input = bot.Next(input);
                    if (script is not null && !TryScript(script, ref input)) return 1;
                    world.Step(display.FrameSeconds, input);
                }
                trace?.AfterFrame();
                display.Present(world);
                audio?.Update();
                stats?.FrameEnded();
                frames++;
                if (world.QuitRequested) break;
                if (world.WatchAgainRequested)
                {
                    world.WatchAgainRequested = false;
                    if (archive is not null) WatchAgainWindow.Open(archive, dataDir, options.Headless);
                }
            }
            // The first second holds the scene build, shader compiles and the first login; it is not the steady state.
            if (stats is not null) Log.Info(stats.Summary(warmUp: 60));
            if (options.ScreenshotPath is { } path) display.SaveScreenshot(path);
            preferences.Save();
            if (sharing is not null && !sharing.WaitForExports(ExportWait)) Log.Warning("A picture or clip was still being saved when the game ended; its partial file is left.");
            Log.Info($"Wingstep stopped after {frames} frames.");
            return player is null ? 0 : ReportReplay(player);
        }
        finally
        {
            submitter?.Dispose();
            archive?.Dispose();
            trace?.Dispose();
            audio?.Dispose();
            display.Dispose();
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

    private static bool TryScript(ScriptPlayer script, ref InputSample input)
    {
        try
        {
            input = script.Next(input);
            return true;
        }
        catch (ScriptException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>0 when the replay ended with the recorded score, 1 when it did not (or stopped early).</summary>
    private static int ReportReplay(RunPlayer player)
    {
        var recording = player.Recording;
        var score = ScoreManager.Instance.Score;
        if (!player.Done)
        {
            Log.Info($"Replay stopped at frame {player.Played} of {recording.Frames.Count}.");
            return 0;
        }
        if (score == recording.FinalScore)
        {
            Log.Info($"Replay ended as recorded: {recording.Frames.Count} frames, score {score}.");
            return 0;
        }
        Log.Error($"Replay ended with score {score}, but the recording ended with {recording.FinalScore}.");
        return 1;
    }

    private static bool TryOpenTrace(World world, string path, out GameTrace? trace)
    {
        try
        {
            trace = GameTrace.ToFile(world, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wingstep: cannot write the trace file '{path}': {e.Message}");
            trace = null;
            return false;
        }
    }
}
