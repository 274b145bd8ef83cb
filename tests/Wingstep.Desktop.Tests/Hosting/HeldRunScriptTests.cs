using static Wingstep.Desktop.Tests.Support.ScriptedRun;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>A run under the exit dialog, played into the real executable by a script.</summary>
public sealed class HeldRunScriptTests
{
    [Fact]
    public void The_exit_dialog_holds_the_run_while_the_script_clock_goes_on_and_the_run_ends_as_it_would_have_after_No()
    {
        // Seed 0: the jump lands on a plane that carries the player out of view 5.85 s into the run's time; the
        // dialog opens before that, and "No" is pressed 12 s into the script's time.
        var run = Play("at 2 click goBtn\nat 4.5 tap\nat 5.2 key back\nat 12 click No\n", ["--headless", "--fast", "--frames", "900"]);

        // Exit 0 also says "No" was found on screen at 12 s of the script's clock.
        Assert.True(run.Result.ExitCode == 0, run.Result.ToString());
        var death = Assert.Single(run.Of("death"));
        Assert.Equal("OutOfView", Text(death, "type"));
        Assert.Equal(5.85, death.GetProperty("t").GetDouble());
        // Frame 351 without the dialog; with it, later by the 409 frames it held the run: from the one after the
        // back key's to the one in which "No" was released.
        Assert.Equal(351 + 409, death.GetProperty("frame").GetInt32());
    }
}
