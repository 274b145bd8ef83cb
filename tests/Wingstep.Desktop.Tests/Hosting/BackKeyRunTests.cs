using static Wingstep.Desktop.Tests.Support.ScriptedRun;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>The back key over the platform's own screens, played into the real executable.</summary>
public sealed class BackKeyRunTests
{
    [Fact]
    public void Escape_closes_the_leaderboard_first_and_then_asks_to_leave_in_a_dialog_that_can_be_answered()
    {
        // A click on a name that is not on screen ends the run with 1, and a click on a dialog under another screen
        // lands on that screen instead, so only the right order of screens lets "Yes" end the run at 15 s.
        var run = Play(FirstGameEnds + """

            at 8 click leaderboardBtn
            at 9 key back
            at 10 key back
            at 11 click No
            at 12 click achievementsBtn
            at 13 key back
            at 14 key back
            at 15 click Yes
            """, ["--headless", "--fast", "--frames", "1500", "--verbose"]);

        Assert.True(run.Result.ExitCode == 0, run.Result.ToString());
        Assert.Contains("[Info] Wingstep stopped after 902 frames.", run.Result.Stdout);
    }
}
