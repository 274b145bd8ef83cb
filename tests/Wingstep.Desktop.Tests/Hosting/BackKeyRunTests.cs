using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>The back key over the platform's own screens, played into the real executable.</summary>
public sealed class BackKeyRunTests
{
    [Fact]
    public void Escape_closes_the_leaderboard_first_and_then_asks_to_leave_in_a_dialog_that_can_be_answered()
    {
        using var data = new TempDirectory();
        var script = Path.Combine(data.Path, "back.txt");
        // Seed 0: these taps end the first game at 5.9 s; its game-over screen shows from 7.4 s. A click on a name
        // that is not on screen ends the run with 1, and a click on a dialog under another screen lands on that
        // screen instead, so only the right order of screens lets "Yes" end the run at 15 s.
        File.WriteAllText(script, """
            at 2 click goBtn
            at 4.5 tap
            at 4.8 tap
            at 5.1 tap
            at 5.4 tap
            at 8 click leaderboardBtn
            at 9 key back
            at 10 key back
            at 11 click No
            at 12 click achievementsBtn
            at 13 key back
            at 14 key back
            at 15 click Yes
            """);
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "1500", "--service", "offline", "--script", script, "--data-dir", data.Path, "--verbose"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[Info] Wingstep stopped after 902 frames.", result.Stdout);
    }
}
