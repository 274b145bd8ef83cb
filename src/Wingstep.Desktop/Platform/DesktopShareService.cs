using System.Globalization;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// Sharing on a desktop: frames come from the window through the recorder; pictures and clips are written on a
/// worker thread into <see cref="Folder"/> (the user's pictures folder, else the data directory) under a new
/// name, first as a partial file ("….part") that is renamed once complete. A folder that cannot be written is
/// logged with its reason and the data directory (<paramref name="fallbackFolder"/>) takes over from then on. The
/// desktop has no share sheet, so sharing opens the file with the system's opener and logs the message to go with it.
/// </summary>
public sealed class DesktopShareService(FrameRecorder recorder, string folder, string fallbackFolder, Func<string, bool> openFile, Func<DateTime>? clock = null) : IShareService
{
    /// <summary>The reason the share panel shows when no folder took the file; the log has the full one.</summary>
    public const string NoFolderError = "no folder can be written";

    /// <summary>The reason the share panel shows when the file could not be written; the log has the full one.</summary>
    public const string WriteError = "writing it failed";

    private readonly Func<DateTime> _clock = clock ?? (static () => DateTime.Now);
    private readonly Lock _gate = new();
    private readonly List<Task> _running = [];

    /// <summary>Where the next file goes: the folder given, until it could not be written.</summary>
    public string Folder { get; private set; } = folder;

    public bool IsAvailable => true;

    /// <summary>The user's pictures folder when it exists, else the data directory.</summary>
    public static string ChooseFolder(string dataDir)
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return pictures.Length > 0 && Directory.Exists(pictures) ? pictures : dataDir;
    }

    public void StartRecording(float seconds, int framesPerSecond, int height) => recorder.Start(seconds, framesPerSecond, height);

    public FrameClip? StopRecording() => recorder.Stop();

    public void CaptureScreenshot(Action<FrameImage?> onCaptured) => recorder.RequestScreenshot(onCaptured);

    public ShareExport SavePicture(FrameImage picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Export("png", (path, progress) => MediaWriter.WritePng(picture, path, progress));
    }

    public ShareExport SaveClip(FrameClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Export("gif", (path, progress) => MediaWriter.WriteGif(clip, path, progress));
    }

    public bool ShareFile(string path, string message)
    {
        Log.Info($"Sharing '{path}' with the message \"{message}\".");
        return openFile(path);
    }

    private ShareExport Export(string extension, Action<string, Action<float>> write)
    {
        var export = new ShareExport();
        if (TryNewPath(extension) is not { } path)
        {
            export.Fail(NoFolderError);
            return export;
        }
        // The encoding takes far longer than a frame; the game-over screen keeps drawing meanwhile.
        var task = Task.Run(() =>
        {
            var partial = path + ".part";
            try
            {
                write(partial, export.Report);
                File.Move(partial, path);
                Log.Info($"Saved '{path}'.");
                export.Complete(path);
            }
            catch (Exception e)
            {
                TryDelete(partial);
                Log.Error($"Could not save '{path}': {e.Message}");
                export.Fail(WriteError);
            }
        });
        lock (_gate)
        {
            _running.RemoveAll(static t => t.IsCompleted);
            _running.Add(task);
        }
        return export;
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the files still being written, so a game that ends right after a
    /// save still leaves the whole file; false when one was still running.
    /// </summary>
    public bool WaitForExports(TimeSpan timeout)
    {
        Task[] running;
        lock (_gate) running = [.. _running];
        return Task.WaitAll(running, timeout);
    }

    // A folder that takes no file is given up for the data directory; the panel's message stays short, so the
    // reason goes to the log.
    private string? TryNewPath(string extension)
    {
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                return NewPath(extension);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (Folder == fallbackFolder)
                {
                    Log.Error($"Could not save in '{Folder}': {e.Message}");
                    return null;
                }
                Log.Warning($"Could not save in '{Folder}' ({e.Message}); saving in '{fallbackFolder}' instead.");
                Folder = fallbackFolder;
            }
        }
    }

    // The partial file is created here, so two exports started in the same second never pick the same name. A
    // finishing export may be renaming its partial file meanwhile; the rename makes the final name appear before
    // the partial one goes, so at every moment one of the two shows that the name is taken.
    private string NewPath(string extension)
    {
        var stem = "wingstep-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
            var path = Path.Combine(Folder, name + "." + extension);
            if (File.Exists(path)) continue;
            try
            {
                new FileStream(path + ".part", FileMode.CreateNew, FileAccess.Write).Dispose();
            }
            catch (IOException) when (File.Exists(path + ".part") || File.Exists(path))
            {
                continue;
            }
            if (!File.Exists(path)) return path;
            // Another export finished under this name between the two checks.
            TryDelete(path + ".part");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the partial file '{path}': {e.Message}");
        }
    }
}
