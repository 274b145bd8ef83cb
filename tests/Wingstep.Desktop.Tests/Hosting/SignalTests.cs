using System.Text.Json;
using Wingstep.Desktop.Hosting;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Storage;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>Signals from a terminal or a service manager end the game as closing its window does.</summary>
public sealed class SignalTests
{
    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_saves_stops_the_embedded_service_and_exits_0(int signal, string name)
    {
        // A shell starts its background jobs with SIGINT ignored, the game inherits that and rightly keeps it.
        Skip.If(signal == 2 && InheritsIgnoredSigint(), "this test run ignores SIGINT (started in the background), so the game would too");
        using var data = new TempDirectory();
        var tracePath = Path.Combine(data.Path, "trace.jsonl");
        var logPath = Path.Combine(data.Path, GameHost.LogFileName);
        using var game = WingstepProcess.Start(["--headless", "--fast", "--autoplay", "--data-dir", data.Path, "--trace", tracePath]);
        // Logged in to the embedded service, and earning: there is something to save.
        game.WaitUntil(() => Read(logPath).Contains("心跳添加成功", StringComparison.Ordinal), "a login");
        game.WaitUntil(() => Read(tracePath).Contains("\"event\":\"coins\"", StringComparison.Ordinal), "a coin");

        game.Signal(signal);
        var result = game.WaitForExit(WingstepProcess.Timeout);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = Read(logPath);
        Assert.Contains($"[Info] Closing on {name}.", log);
        Assert.Contains("[Info] Wingstep stopped after ", log);
        // What was stored last is on disk: the final coins and best score of the trace.
        var trace = Read(tracePath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        using var stored = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data.Path, FilePreferenceStore.DefaultFileName)));
        Assert.Equal(Last(trace, "coins", "coins"), stored.RootElement.GetProperty(Tamlo.CoinManager.PPK_COINS).GetInt32());
        Assert.Equal(Last(trace, "highscore", "value"), stored.RootElement.GetProperty(Tamlo.ScoreManager.HIGHSCORE).GetInt32());
    }

    /// <summary>
    /// A file not yet created reads as empty, so a poll can begin before the game has written
    /// anything. The wide sharing lets the game go on writing, renaming or deleting meanwhile. The
    /// last line may be cut short during the run, so parse lines only after the exit.
    /// </summary>
    internal static string Read(string path)
    {
        if (!File.Exists(path)) return "";
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(file).ReadToEnd();
    }

    private static bool InheritsIgnoredSigint()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ignored is not null && (Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
    }

    /// <summary>
    /// Needs at least one event of that name, otherwise Last throws.
    /// </summary>
    private static int Last(List<JsonElement> trace, string eventName, string field) =>
        trace.Last(l => l.GetProperty("event").GetString() == eventName).GetProperty(field).GetInt32();
}
