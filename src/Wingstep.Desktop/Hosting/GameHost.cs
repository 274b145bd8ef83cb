using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Runs the game: set up (data folder, log sinks, preferences, world, scenes, display, audio), loop (input sampled, the world
/// stepped, the frame drawn) until the window closes or the asked number of frames is done, then release.
/// </summary>
internal static class GameHost
{
    public const string LogFileName = "wingstep.log";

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
                    return RunWorld(options, preferences, dataDir);
                }
            }
            finally
            {
                Log.SetSinks(new ConsoleLogSink());
            }
        }
    }

    private static int RunWorld(HostOptions options, FilePreferenceStore preferences, string dataDir)
    {
        var world = new World(options.Seed) { Preferences = preferences };
        OnlineSetup.InstallPlatform(world, dataDir);
        SceneCatalog.RegisterAll(world);
        IHostDisplay? display = options.Headless ? new HeadlessDisplay(options.Fast) : RaylibDisplay.Open(capFrameRate: true);
        if (display is null) return 1;
        var audio = options.Headless ? null : RaylibAudioBackend.Open();
        if (audio is not null) world.Audio.Backend = audio;
        try
        {
            world.Screen = display.Size;
            world.Scenes.LoadNow(SceneCatalog.FirstScene);
            var frames = 0L;
            while (options.Frames is not { } limit || frames < limit)
            {
                if (display.CloseRequested) break;
                world.Screen = display.Size;
                var input = display.SampleInput();
                world.Step(display.FrameSeconds, input);
                display.Present(world);
                audio?.Update();
                frames++;
            }
            if (options.ScreenshotPath is { } path) display.SaveScreenshot(path);
            preferences.Save();
            Log.Info($"Wingstep stopped after {frames} frames.");
            return 0;
        }
        finally
        {
            audio?.Dispose();
            display.Dispose();
        }
    }
}
