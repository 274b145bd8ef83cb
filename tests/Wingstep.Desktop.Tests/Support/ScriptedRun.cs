using System.Text.Json;

namespace Wingstep.Desktop.Tests.Support;

/// <summary>
/// The real executable played by an input script, offline, in a data folder of its own: what it printed and its
/// exit code, its trace, and what it left behind (the stored preferences, the screenshot when one was asked for).
/// </summary>
internal sealed record ScriptedRun(WingstepProcess.Result Result, IReadOnlyList<JsonElement> Events, string? Preferences, PngImage? Screenshot)
{
    /// <summary>Seed 0: these taps end the first game 5.9 s in; its game-over screen shows from 7.4 s.</summary>
    public const string FirstGameEnds = """
        at 2 click goBtn
        at 4.5 tap
        at 4.8 tap
        at 5.1 tap
        at 5.4 tap
        """;

    /// <param name="args">The run's own options (window or headless, frames); the script, trace and folder are added.</param>
    /// <param name="preferences">The text of the preferences file the run starts from.</param>
    public static ScriptedRun Play(string script, IEnumerable<string> args, string? preferences = null, bool screenshot = false, bool underXvfb = false)
    {
        using var data = new TempDirectory();
        var preferencesPath = Path.Combine(data.Path, "preferences.json");
        if (preferences is not null) File.WriteAllText(preferencesPath, preferences);
        var scriptPath = Path.Combine(data.Path, "script.txt");
        var trace = Path.Combine(data.Path, "trace.jsonl");
        var shot = Path.Combine(data.Path, "shot.png");
        File.WriteAllText(scriptPath, script);
        string[] own = ["--service", "offline", "--script", scriptPath, "--trace", trace, "--data-dir", data.Path, .. screenshot ? new[] { "--screenshot", shot } : []];
        var result = WingstepProcess.Run([.. args, .. own], underXvfb);
        var events = File.Exists(trace) ? File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList() : [];
        return new ScriptedRun(result, events, File.Exists(preferencesPath) ? File.ReadAllText(preferencesPath) : null,
            File.Exists(shot) ? PngImage.Load(shot) : null);
    }

    /// <summary>The trace's events of one kind.</summary>
    public IEnumerable<JsonElement> Of(string kind) => Events.Where(e => e.GetProperty("event").GetString() == kind);

    public static string Text(JsonElement e, string name) => e.GetProperty(name).ToString();
}
