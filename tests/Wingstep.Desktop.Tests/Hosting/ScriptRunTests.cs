/*
 * Writes small input scripts, lets the headless executable play them, and checks the outcome
 * through exit codes, the JSON trace and the stored preferences. The longer tests reduce the trace
 * to a short list of chosen events and compare the whole list, so a missing, extra or misplaced
 * event fails them. Script times are in game seconds and the run length is in frames, so the two
 * must be kept in step when a script changes.
 */
using System.Text.Json;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>The real executable played by an input script, headless, as a child process.</summary>
public sealed class ScriptRunTests
{
    [Fact]
    public void A_script_clicks_through_start_game_over_play_again_the_shop_and_back_home()
    {
        using var data = new TempDirectory();
        var script = Path.Combine(data.Path, "run.txt");
        var trace = Path.Combine(data.Path, "run.jsonl");
        // Taps at these times of seed 0 end each game within seconds; the second finished game asks for a rating
        // 3 s later, which "Later" answers.
        File.WriteAllText(script, """
            at 2 click goBtn
            at 4.5 tap
            at 4.8 tap
            at 5.1 tap
            at 5.4 tap
            at 8 click playAgainBtn
            at 10.5 tap
            at 10.8 tap
            at 11.1 tap
            at 11.4 tap
            at 11.7 tap
            at 16 click homeBtn
            at 16.8 click Later
            at 17 click shopBtn
            at 18 click closeShopBtn
            at 19 key back
            at 20 click No
            at 21 click goBtn
            """);
        // At 60 frames a second 1320 frames make 22 s, which leaves one second after the last
        // click at 21. A longer script needs more frames, or its tail is never played.
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "1320", "--service", "offline", "--script", script, "--trace", trace, "--data-dir", data.Path]);

        // Exit 0 also says every click found its element, the exit dialog's "No" among them.
        Assert.True(result.ExitCode == 0, result.ToString());
        // The documents are not disposed, because their root elements are read until the end of
        // the test and become invalid with their document.
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // ToString gives the bare text of a string and the digits of a number, so one helper reads
        // both. A missing property throws, so callers ask only for fields their kind of event has.
        string Of(JsonElement e, string name) => e.GetProperty(name).ToString();
        // The name is read only for "ui" events, as && stops before it for others. The "is ... or
        // ..." pattern binds as a whole, so the "ui" condition holds for all three names.
        var flow = events
            .Where(e => Of(e, "event") is "state" or "hearts" || (Of(e, "event") == "ui" && Of(e, "name") is "overBg" or "ShopPanel" or "goBtn"))
            .Select(e => Of(e, "event") switch
            {
                "state" => Of(e, "new"),
                "hearts" => "hearts " + Of(e, "hearts"),
                _ => Of(e, "name") + (e.GetProperty("shown").GetBoolean() ? " shown" : " hidden"),
            })
            .ToList();
        // Each start costs one heart, so the three starts take the count from 5 to 4, 3 and 2. The
        // run ends while the third game is in play, hence no closing GameOver.
        Assert.Equal(
            [
                "hearts 5", "goBtn shown",
                "hearts 4", "Playing", "goBtn hidden", "GameOver", "overBg shown",
                // Play again: the heart is spent, the new scene stores the count it read, and opens in play.
                "hearts 3", "hearts 3", "Playing", "GameOver", "overBg shown",
                // Home: the start screen without a reload; the shop opens and closes; the exit dialog is answered No.
                "goBtn shown", "overBg hidden", "ShopPanel shown", "ShopPanel hidden",
                // The finished game still lies in the scene, so the next start is a fresh load straight into play.
                "hearts 2", "hearts 2", "Playing",
            ],
            flow);
        // Labels are left out of the flow above, so this searches all events for one moment when
        // the label read so.
        Assert.Contains(events, e => Of(e, "event") == "label" && Of(e, "name") == "heartLabel" && Of(e, "text") == "3 / 5  (4:59)");
    }

    [Fact]
    public void Yes_in_the_exit_dialog_ends_the_run_cleanly_with_the_preferences_saved()
    {
        using var data = new TempDirectory();
        var script = Path.Combine(data.Path, "quit.txt");
        File.WriteAllText(script, "at 2 click goBtn\nat 3 key back\nat 3.5 click Yes\n");
        // The frame limit is far beyond the script, so only the answer in the dialog can end the
        // run this early.
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "100000", "--service", "offline", "--script", script, "--data-dir", data.Path, "--verbose"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Yes is clicked at 3.5 s, about frame 210 at 60 frames a second; the pattern leaves room
        // for the shutdown, up to frame 299.
        Assert.Matches(@"Wingstep stopped after 2\d\d frames\.", result.Stdout);
        // The heart spent on the start is stored.
        Assert.Contains("\"HeartNum\": 4", File.ReadAllText(Path.Combine(data.Path, "preferences.json")));
    }

    [Fact]
    public void A_malformed_script_stops_the_start_with_its_line_number_and_an_unknown_name_stops_the_run_naming_it()
    {
        using var data = new TempDirectory();
        var bad = Path.Combine(data.Path, "bad.txt");
        File.WriteAllText(bad, "at 1 tap\nat one tap\n");
        var malformed = WingstepProcess.Run(["--headless", "--fast", "--frames", "10", "--script", bad, "--data-dir", data.Path]);
        Assert.True(malformed.ExitCode == 2, malformed.ToString());
        Assert.Contains($"wingstep: --script '{bad}': script line 2: the time 'one' is not a number.", malformed.Stderr);

        var unknown = Path.Combine(data.Path, "unknown.txt");
        File.WriteAllText(unknown, "at 0.5 click noSuchBtn\n");
        var missing = WingstepProcess.Run(["--headless", "--fast", "--frames", "120", "--service", "offline", "--script", unknown, "--data-dir", data.Path]);
        // A script that cannot be read is refused at the start with exit 2; one that fails while
        // playing ends with exit 1.
        Assert.True(missing.ExitCode == 1, missing.ToString());
        Assert.Contains("script line 1: no 'noSuchBtn' on screen", missing.Stderr);
    }

    [Fact]
    public void A_script_unlocks_and_selects_a_character_and_takes_the_daily_reward()
    {
        using var data = new TempDirectory();
        // Written before the start, so the game opens with 60 coins: enough for the price of 50,
        // with 10 left over.
        File.WriteAllText(Path.Combine(data.Path, "preferences.json"), """{"TAMLO_COINS": 60}""");
        var script = Path.Combine(data.Path, "run.txt");
        var trace = Path.Combine(data.Path, "run.jsonl");
        // The drag turns the carousel by two characters, onto the first one with a price (50).
        File.WriteAllText(script, """
            at 2 click skinBtn
            at 3 drag 800 800 400 800 0.6
            at 4.5 click unlockButton
            at 5.5 click selectButon
            at 7 click dailyRewardBtn
            at 14 click closeRewardBtn
            """);
        // 900 frames are 15 s, one second past the closing click at 14. The wait from 7 to 14 lets
        // the reward finish counting.
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "900", "--service", "offline", "--script", script, "--trace", trace, "--data-dir", data.Path]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Of(JsonElement e, string name) => e.GetProperty(name).ToString();
        var flow = events
            .Where(e => Of(e, "event") is "scene" or "coins" || (Of(e, "event") == "sound" && Of(e, "name") is "tick" or "rewarded"))
            .Select(e => Of(e, "event") switch
            {
                "scene" => "scene " + Of(e, "name"),
                "coins" => "coins " + Of(e, "coins"),
                _ => Of(e, "name"),
            })
            .ToList();
        var ticks = flow.Count(f => f == "tick");
        // The first tick belongs to the purchase, before "coins 10"; each later one stands for one
        // coin of the reward. With 26 ticks the reward is 25 and the final count 35.
        var reward = ticks - 1;
        // No seed is given and the amount is not fixed here, so only its range and its step of 5
        // are checked, and the expected flow is built from the ticks counted.
        Assert.InRange(reward, 20, 50);
        Assert.Equal(0, reward % 5);
        Assert.Equal(
            [
                "scene Main", "scene CharacterSelection", "tick", "coins 10", "scene Main",
                .. Enumerable.Repeat("tick", reward), $"coins {10 + reward}", "rewarded",
            ],
            flow);
        Assert.Contains(events, e => Of(e, "event") == "ui" && Of(e, "name") == "rewardUI" && !e.GetProperty("shown").GetBoolean());
        using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "preferences.json")));
        Assert.Equal(1, preferences.RootElement.GetProperty("BOLT").GetInt32());
        // Index 2 agrees with the drag, which moved the carousel on by two characters from the
        // first.
        Assert.Equal(2, preferences.RootElement.GetProperty("TAMLO_CURRENT_CHARACTER").GetInt32());
        // The time is stored as a JSON string; GetString would throw on a number.
        Assert.StartsWith("-", preferences.RootElement.GetProperty("TAMLO_NEXT_DAILY_REWARD_TIME").GetString(), StringComparison.Ordinal);
    }
}
