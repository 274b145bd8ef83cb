using System.Text.Json;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>Bursts of clicks, taps and keys on the controls that start a game, played into the real executable.</summary>
public sealed class StartBurstRunTests
{
    // Seed 0: these taps end the first game at 5.9 s; its game-over screen shows from 7.4 s.
    private const string FirstGameEnds = """
        at 2 click goBtn
        at 4.5 tap
        at 4.8 tap
        at 5.1 tap
        at 5.4 tap
        """;

    // The burst, the hearts it may spend and the reloads of the game scene it may make. "tap" is the keyboard's
    // Space; a drag of no length is a pointer press on the lane, which starts a game on the start screen.
    public static TheoryData<string, string, int, int> Bursts => new()
    {
        {
            "PLAY, Space and a press on the lane at once",
            "at 2 click goBtn\nat 2 tap\nat 2 drag 540 1300 540 1300 0\nat 2.05 tap",
            1, 0
        },
        {
            "PLAY AGAIN three times 50 ms apart",
            FirstGameEnds + "\nat 8 click playAgainBtn\nat 8.05 click playAgainBtn\nat 8.1 click playAgainBtn",
            1, 1
        },
        {
            "PLAY AGAIN, Space, a press, RESTART and PLAY AGAIN",
            FirstGameEnds + "\nat 8 click playAgainBtn\nat 8.02 tap\nat 8.05 drag 540 1300 540 1300 0\nat 8.1 click restartBtn\nat 8.15 click playAgainBtn",
            1, 1
        },
        {
            "RESTART twice, then PLAY AGAIN",
            FirstGameEnds + "\nat 8 click restartBtn\nat 8.05 click restartBtn\nat 8.1 click playAgainBtn",
            0, 1
        },
        {
            "HOME, then PLAY twice and two taps",
            FirstGameEnds + "\nat 8 click homeBtn\nat 9 click goBtn\nat 9.05 click goBtn\nat 9.1 tap\nat 9.12 tap",
            1, 1
        },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_burst_of_starts_spends_one_heart_and_reloads_once(string burst, string script, int heartsSpent, int reloads)
    {
        using var data = new TempDirectory();
        var scriptPath = Path.Combine(data.Path, "burst.txt");
        var trace = Path.Combine(data.Path, "burst.jsonl");
        File.WriteAllText(scriptPath, script);
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "720", "--service", "offline", "--script", scriptPath, "--trace", trace, "--data-dir", data.Path]);

        Assert.True(result.ExitCode == 0, burst + "\n" + result);
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Of(JsonElement e, string name) => e.GetProperty(name).ToString();
        var firstGame = script.StartsWith(FirstGameEnds, StringComparison.Ordinal) ? 1 : 0;
        Assert.Equal(5 - firstGame - heartsSpent, events.Last(e => Of(e, "event") == "hearts").GetProperty("hearts").GetInt32());
        Assert.Equal(1 + reloads, events.Count(e => Of(e, "event") == "scene" && Of(e, "name") == "Main"));
        // Each start is one game: a reload into play starts it once, the start screen's start once.
        var games = events.Count(e => Of(e, "event") == "state" && Of(e, "new") == "Playing");
        Assert.Equal(firstGame + heartsSpent, games);
    }
}
