using Wingstep.Desktop.Tests.Support;
using static Wingstep.Desktop.Tests.Support.ScriptedRun;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>Bursts of clicks, taps and keys on the controls that start a game, played into the real executable.</summary>
public sealed class StartBurstRunTests
{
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
        var run = Play(script, ["--headless", "--fast", "--frames", "720"]);

        Assert.True(run.Result.ExitCode == 0, burst + "\n" + run.Result);
        var firstGame = script.StartsWith(FirstGameEnds, StringComparison.Ordinal) ? 1 : 0;
        Assert.Equal(5 - firstGame - heartsSpent, run.Of("hearts").Last().GetProperty("hearts").GetInt32());
        Assert.Equal(1 + reloads, run.Of("scene").Count(e => Text(e, "name") == "Main"));
        // Each start is one game: a reload into play starts it once, the start screen's start once.
        Assert.Equal(firstGame + heartsSpent, run.Of("state").Count(e => Text(e, "new") == "Playing"));
    }
}
