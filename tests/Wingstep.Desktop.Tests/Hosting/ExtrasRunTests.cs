/*
 * Runs the built program on scripted clicks and judges it by its exit code, its console output and
 * the files it leaves in a temporary data folder. One run plays to a game over and visits the
 * leaderboard and a switched-off store; the other buys a coin pack in the sandbox.
 */
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Game.Scenes;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>The real executable, headless, driven by input scripts through the leaderboard and the coin store.</summary>
public sealed class ExtrasRunTests
{
    [Fact]
    public void A_finished_game_reaches_the_leaderboard_file_and_its_screen_and_a_store_that_is_off_says_so()
    {
        using var data = new TempDirectory();
        var script = Path.Combine(data.Path, "run.txt");
        // Seed 0: these taps end the game within seconds (as in the screens' script run).
        File.WriteAllText(script, """
            at 2 click goBtn
            at 4.5 tap
            at 4.8 tap
            at 5.1 tap
            at 5.4 tap
            at 8 click leaderboardBtn
            at 9 click Close
            at 9.5 click iapPurchaseBtn
            at 10 click Button
            at 10.5 click OK
            """);

        // At 60 frames a second, 700 frames last about 11.7 seconds, enough for the script's last
        // click at 10.5. A later step in the script needs more frames.
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "700", "--service", "offline", "--store", "off", "--script", script, "--data-dir", data.Path, "--verbose"]);

        // Exit 0 also says every click found its element: the leaderboard's Close and the alert's OK among them.
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Store: switched off (--store off); purchases are unavailable.", result.Stdout);
        Assert.Contains("Sharing is off: this platform cannot capture frames.", result.Stdout);
        var record = new GameServicesFile(Path.Combine(data.Path, GameServicesFile.FileName)).Load();
        // The score is read back from the file after the process has ended, and the new folder
        // held no earlier one, so exactly one entry is expected.
        Assert.Single(record.Leaderboards["Score"]);
    }

    [Fact]
    public void A_coin_pack_bought_through_the_sandbox_confirmation_is_credited_and_stored()
    {
        using var data = new TempDirectory();
        var script = Path.Combine(data.Path, "buy.txt");
        // The last click comes at 3 seconds and the run below lasts 240 frames, or 4 seconds,
        // which leaves a second for the purchase to finish.
        File.WriteAllText(script, "at 2 click iapPurchaseBtn\nat 2.5 click Button\nat 3 click Buy\n");

        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "240", "--service", "offline", "--script", script, "--data-dir", data.Path, "--verbose"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The script does not say which pack the first button sells, so the pack is found by its
        // name in the output; none or more than one match fails.
        var bought = Assert.Single(MainSceneExtras.CoinPacks, p => result.Stdout.Contains($"Store: sandbox purchase of {p.productName} completed.", StringComparison.Ordinal));
        // The folder is new and brings no coins, so the stored balance is the pack's own value.
        Assert.Contains($"\"TAMLO_COINS\": {bought.coinValue}", File.ReadAllText(Path.Combine(data.Path, "preferences.json")));
    }
}
