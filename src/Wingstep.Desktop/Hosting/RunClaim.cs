using Wingstep.Desktop.Cli;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Storage;
using Wingstep.Game.Replay;
using RecordingException = Wingstep.Engine.Replay.RecordingException;
using RunRecording = Wingstep.Engine.Replay.RunRecording;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// What a run holds from its set-up to its end: the recording it replays, its data folder (created and claimed),
/// the log file and sinks, the exit signals and the preferences. Disposing gives them back in the reverse order.
/// </summary>
internal sealed class RunClaim : IDisposable
{
    private readonly DataDirectoryLock _folderLock;
    private readonly FileLogSink _logFile;

    private RunClaim(RunRecording? replay, string dataDir, DataDirectoryLock folderLock, FileLogSink logFile, ExitSignals signals,
        FilePreferenceStore preferences)
    {
        Replay = replay;
        DataDir = dataDir;
        _folderLock = folderLock;
        _logFile = logFile;
        Signals = signals;
        Preferences = preferences;
    }

    public RunRecording? Replay { get; }

    public string DataDir { get; }

    public ExitSignals Signals { get; }

    public FilePreferenceStore Preferences { get; }

    /// <summary>The claim, or null with <paramref name="exitCode"/> set (1 the folder or preferences cannot be used,
    /// 2 a recording that cannot be played) and the reason said.</summary>
    public static RunClaim? Take(HostOptions options, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(options);
        exitCode = 1;
        RunRecording? replay = null;
        if (options.ReplayPath is { } replayPath && !TryLoadReplay(replayPath, out replay))
        {
            exitCode = Program.BadArguments;
            return null;
        }
        var dataDir = Path.GetFullPath(options.DataDir ?? HostEnvironment.DefaultDataDirectory(HostEnvironment.Variable));
        DataDirectoryLock? folderLock;
        FileLogSink logFile;
        try
        {
            Directory.CreateDirectory(dataDir);
            // Before anything in the folder is opened, so a second game leaves the first one's files alone.
            folderLock = DataDirectoryLock.TryTake(dataDir);
            if (folderLock is null)
            {
                Console.Error.WriteLine($"wingstep: the data directory '{dataDir}' is in use by another Wingstep; close that one first or choose another folder with --data-dir.");
                return null;
            }
            logFile = new FileLogSink(Path.Combine(dataDir, GameHost.LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wingstep: cannot use the data directory '{dataDir}': {e.Message}");
            return null;
        }
        Log.SetSinks(PlayerConsole.Sink(options.Verbose), logFile);
        Log.Info($"Wingstep starting: data directory '{dataDir}', seed {options.Seed}{(options.Headless ? ", headless" : "")}.");
        // Registered before the service starts, so a signal during the start is not lost either.
        var signals = new ExitSignals();
        try
        {
            // An unreadable preferences file stops the start rather than being overwritten with defaults.
            var preferences = new FilePreferenceStore(dataDir, autoSaveDelay: GameHost.PreferencesAutoSaveDelay);
            return new RunClaim(replay, dataDir, folderLock, logFile, signals, preferences);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the preferences in '{dataDir}': {e.Message}");
            signals.Dispose();
            Log.SetSinks(new ConsoleLogSink());
            logFile.Dispose();
            folderLock.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        Preferences.Dispose();
        Signals.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        _logFile.Dispose();
        _folderLock.Dispose();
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
}
