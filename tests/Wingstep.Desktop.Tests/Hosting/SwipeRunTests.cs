using System.Text.Json;
using Wingstep.Desktop.Tests.Support;
using static Wingstep.Desktop.Tests.Support.ScriptedRun;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>Swipes that start and end on a button of the character selection, played into the real executable.</summary>
public sealed class SwipeRunTests
{
    [Fact]
    public void A_swipe_across_a_selection_button_presses_nothing_and_a_still_press_does()
    {
        // Opens on Hopper (80 coins), which 60 coins cannot unlock; Bolt beside it costs 50. The buttons below the
        // carousel share (240, 1624)–(840, 1794); BACK is (40, 50)–(320, 170). A swipe up a button is past the
        // press's slop; a short sideways one stays within it but turns the carousel a little.
        var run = Play("""
            at 2 click skinBtn
            at 3 drag 540 1640 540 1780 0.2
            at 3.5 drag 500 1709 520 1709 0.3
            at 4.5 drag 400 800 700 800 0.6
            at 6 drag 540 1640 540 1780 0.2
            at 6.5 drag 500 1709 520 1709 0.3
            at 7.5 click unlockButton
            at 8.5 drag 540 1640 540 1780 0.2
            at 8.8 drag 500 1709 520 1709 0.3
            at 9.5 drag 180 60 180 165 0.2
            at 10 click selectButon
            """, ["--headless", "--fast", "--frames", "700"], preferences: """{"TAMLO_COINS": 60, "TAMLO_CURRENT_CHARACTER": 3}""");

        // Exit 0 also says each still press found its button showing: LOCKED, then UNLOCK, then SELECT.
        Assert.True(run.Result.ExitCode == 0, run.Result.ToString());
        var flow = run.Events
            .Where(e => Text(e, "event") is "scene" or "coins" || (Text(e, "event") == "sound" && Text(e, "name") == "button"))
            .Select(e => Text(e, "event") switch
            {
                "scene" => "scene " + Text(e, "name"),
                "coins" => "coins " + Text(e, "coins"),
                _ => "click",
            });
        // Only the three still presses click: SKINS, UNLOCK (for Bolt) and SELECT.
        Assert.Equal(["scene Main", "click", "scene CharacterSelection", "click", "coins 10", "click", "scene Main"], flow);
        using var preferences = JsonDocument.Parse(run.Preferences!);
        Assert.Equal(2, preferences.RootElement.GetProperty("TAMLO_CURRENT_CHARACTER").GetInt32());
    }
}
