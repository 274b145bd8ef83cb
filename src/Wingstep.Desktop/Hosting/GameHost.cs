using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Scripting;
using Wingstep.Game.Tracing;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Runs the game: set up (data folder, log sinks, preferences, world, scenes, display, audio), loop (input sampled, the world
/// stepped, the frame drawn) until the window closes or the asked number of frames is done, then release.
/// </summary>
internal static class GameHost
{
    public const string LogFileName = "wingstep.log";

    // A clip takes well under a second to write; a save started just before quitting is let finish.
    private static readonly TimeSpan ExportWait = TimeSpan.FromSeconds(10);

    /// <summary>Returns the process exit code: 0 done, 1 could not start.</summary>
    public static int Run(HostOptions options)
    {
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
                    using var online = OnlineSetup.Start(options.Service, options.UseAes, dataDir);
                    return RunWorld(options, preferences, online, dataDir);
                }
            }
            finally
            {
                Log.SetSinks(new ConsoleLogSink());
            }
        }
    }

    private static int RunWorld(HostOptions options, FilePreferenceStore preferences, OnlineSetup online, string dataDir)
    {
        var world = new World(options.Seed) { Preferences = preferences };
        online.InstallPlatform(world, dataDir);
        // The device's alerts are the game's own modal dialog, in a window and headless alike.
        world.Platform.Alerts = new DialogAlertService(world);
        SceneCatalog.RegisterAll(world);
        IHostDisplay? display = options.Headless ? new HeadlessDisplay(options.Fast) : RaylibDisplay.Open(capFrameRate: !options.Uncapped, multisample: options.Multisample);
        if (display is null) return 1;
        var sharing = ExtrasPlatform.Install(world, dataDir, options.StoreOn, display.Recorder, new DesktopUrlOpener());
        var audio = options.Headless ? null : RaylibAudioBackend.Open();
        if (audio is not null) world.Audio.Backend = audio;
        GameTrace? trace = null;
        try
        {
            // After the audio backend is set, so the trace sees every sound; before the first scene, so it sees its load.
            if (options.TracePath is { } tracePath && !TryOpenTrace(world, tracePath, out trace)) return 1;
            var bot = options.Autoplay ? new AutoplayBot(world) : null;
            var script = options.Script is { } lines ? new ScriptPlayer(world, lines) : null;
            world.Screen = display.Size;
            world.Scenes.LoadNow(options.Scene ?? SceneCatalog.FirstScene);
            var frames = 0L;
            var stats = options.FrameStats ? new FrameStats() : null;
            while (options.Frames is not { } limit || frames < limit)
            {
                if (display.CloseRequested) break;
                stats?.FrameStarted();
                world.Screen = display.Size;
                var input = display.SampleInput();
                if (bot is not null) input = bot.Next(input);
                if (script is not null && !TryScript(script, ref input)) return 1;
                world.Step(display.FrameSeconds, input);
                trace?.AfterFrame();
                display.Present(world);
                audio?.Update();
                stats?.FrameEnded();
                frames++;
                if (world.QuitRequested) break;
            }
            // The first second holds the scene build, shader compiles and the first login; it is not the steady state.
            if (stats is not null) Log.Info(stats.Summary(warmUp: 60));
            if (options.ScreenshotPath is { } path) display.SaveScreenshot(path);
            preferences.Save();
            if (sharing is not null && !sharing.WaitForExports(ExportWait)) Log.Warning("A picture or clip was still being saved when the game ended; its partial file is left.");
            Log.Info($"Wingstep stopped after {frames} frames.");
            return 0;
        }
        finally
        {
            trace?.Dispose();
            audio?.Dispose();
            display.Dispose();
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
