using System.Diagnostics;
using System.Globalization;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Replay;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Shows the game just ended again, in a window of its own: a second run of this program plays the last run's
/// recording, the games before the last one unseen. The game goes on meanwhile, its class-wide state untouched.
/// </summary>
internal static class WatchAgainWindow
{
    public const string FolderName = "watch-again";

    // A moment of the start screen before the game, so the replay does not open mid-tap.
    private const int LeadInFrames = 60;

    public static void Open(RunArchive archive, string dataDir, bool headless)
    {
        if (!File.Exists(archive.LastRunPath))
        {
            Log.Warning("No run to watch again yet.");
            return;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        var host = Environment.ProcessPath ?? "dotnet";
        start.FileName = host;
        // Under "dotnet wingstep.dll" the program is the assembly the host was given, not the host itself.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        string[] args =
        [
            "--replay", archive.LastRunPath,
            "--replay-from", Math.Max(1, archive.LastGameStartFrame - LeadInFrames).ToString(CultureInfo.InvariantCulture),
            // A folder of its own: the replay keeps its log apart and takes no lock on the player's data.
            "--data-dir", Path.Combine(dataDir, FolderName),
        ];
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (headless) start.ArgumentList.Add("--headless");
        try
        {
            using var process = Process.Start(start);
            Log.Info($"Watching the last game again (process {process?.Id}).");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"The replay window could not be opened: {e.Message}");
        }
    }
}
