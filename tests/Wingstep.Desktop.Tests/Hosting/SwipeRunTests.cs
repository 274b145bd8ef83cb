using System.Text.Json;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>Swipes that start and end on a button of the character selection, played into the real executable.</summary>
public sealed class SwipeRunTests
{
    [Fact]
    public void A_swipe_across_a_selection_button_presses_nothing_and_a_still_press_does()
    {
        using var data = new TempDirectory();
        // Opens on Hopper (80 coins), which 60 coins cannot unlock; Bolt beside it costs 50.
        File.WriteAllText(Path.Combine(data.Path, "preferences.json"), """{"TAMLO_COINS": 60, "TAMLO_CURRENT_CHARACTER": 3}""");
        var script = Path.Combine(data.Path, "swipes.txt");
        var trace = Path.Combine(data.Path, "swipes.jsonl");
        // The buttons below the carousel share (240, 1624)–(840, 1794); BACK is (40, 50)–(320, 170). A swipe up the
        // button is past the press's slop; a short sideways one stays within it but turns the carousel a little.
        File.WriteAllText(script, """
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
            """);
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "700", "--service", "offline", "--script", script, "--trace", trace, "--data-dir", data.Path]);

        // Exit 0 also says each still press found its button showing: LOCKED, then UNLOCK, then SELECT.
        Assert.True(result.ExitCode == 0, result.ToString());
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Of(JsonElement e, string name) => e.GetProperty(name).ToString();
        var flow = events
            .Where(e => Of(e, "event") is "scene" or "coins" || (Of(e, "event") == "sound" && Of(e, "name") == "button"))
            .Select(e => Of(e, "event") switch
            {
                "scene" => "scene " + Of(e, "name"),
                "coins" => "coins " + Of(e, "coins"),
                _ => "click",
            })
            .ToList();
        // Only the three still presses click: SKINS, UNLOCK (for Bolt) and SELECT.
        Assert.Equal(["scene Main", "click", "scene CharacterSelection", "click", "coins 10", "click", "scene Main"], flow);
        using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "preferences.json")));
        Assert.Equal(2, preferences.RootElement.GetProperty("TAMLO_CURRENT_CHARACTER").GetInt32());
    }
}
