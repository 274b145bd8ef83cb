using System.Globalization;
using System.Text.Json;
using Tamlo;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Storage;
using Xunit.Abstractions;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>
/// The game stopped at random moments around the daily reward's popup (killed, terminated, or quit at a frame as a
/// closed window quits), then started again: the reward is either still to take or credited exactly once.
/// bench/reward-stop-trials.sh runs many more trials.
/// </summary>
public sealed class RewardStopTests(ITestOutputHelper output)
{
    private const int Lanes = 3;
    private const string Script = "at 1.5 click dailyRewardBtn\n";

    private enum Stop
    {
        Kill,
        Terminate,
        Quit,
    }

    [Fact]
    public void A_stop_during_the_reward_popup_neither_loses_the_reward_nor_credits_it_twice()
    {
        var trials = int.TryParse(Environment.GetEnvironmentVariable("WINGSTEP_REWARD_TRIALS"), CultureInfo.InvariantCulture, out var n) ? n : 9;
        var seed = Environment.TickCount;
        using var scriptFolder = new TempDirectory();
        var script = Path.Combine(scriptFolder.Path, "reward.script");
        File.WriteAllText(script, Script);
        // The seed fixes the reward: a run left to the end shows how much it is.
        var reward = Reward(script);
        Assert.True(reward > 0, $"The reward run credited {reward} coins.");

        var failures = new List<string>();
        var taken = 0;
        Parallel.For(0, Lanes, lane =>
        {
            var random = new Random(seed + lane);
            for (var trial = lane; trial < trials; trial += Lanes)
            {
                var stop = (Stop)(trial % 3);
                var moment = random.Next(1000, 7000);
                var (failure, wasTaken) = Trial(script, stop, moment, reward);
                lock (failures)
                {
                    if (failure is not null) failures.Add($"trial {trial}, {stop} at {moment} ms: {failure}");
                    if (wasTaken) taken++;
                }
            }
        });

        output.WriteLine($"{trials} stops, {taken} after the reward was taken; a reward is {reward} coins.");
        Assert.True(failures.Count == 0, $"seed {seed}:\n" + string.Join('\n', failures));
        // Stops that all came before the grab would prove nothing.
        Assert.True(taken > 0, "No stop came after the reward was taken.");
    }

    private static int Reward(string script)
    {
        using var data = new TempDirectory();
        var run = WingstepProcess.Run(["--headless", "--fast", "--service", "offline", "--data-dir", data.Path, "--script", script, "--frames", "900"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return Stored(data.Path).Coins;
    }

    // The moment is wall time from the start for a signal, and frames of 1/60 s for a quit.
    private static (string? Failure, bool Taken) Trial(string script, Stop stop, int moment, int reward)
    {
        using var data = new TempDirectory();
        string[] args = ["--headless", "--service", "offline", "--data-dir", data.Path, "--script", script];
        if (stop == Stop.Quit)
        {
            var quit = WingstepProcess.Run([.. args, "--frames", (moment * 60 / 1000).ToString(CultureInfo.InvariantCulture)]);
            if (quit.ExitCode != 0) return ($"the quit ended with {quit}", false);
        }
        else
        {
            using var game = WingstepProcess.Start(args);
            Thread.Sleep(moment);
            if (game.HasExited) return ($"the game exited by itself:\n{game.WaitForExit(TimeSpan.Zero)}", false);
            if (stop == Stop.Kill) game.KillHard();
            else game.Signal(15);
            game.WaitForExit(WingstepProcess.Timeout);
        }
        var taken = Stored(data.Path).Taken;

        // Two more starts: the first credits what was pending, the second must find nothing more to credit.
        for (var start = 1; start <= 2; start++)
        {
            var next = WingstepProcess.Run(["--headless", "--fast", "--service", "offline", "--data-dir", data.Path, "--frames", "30"]);
            if (next.ExitCode != 0) return ($"start {start} after the stop ended with {next}", taken);
            var stored = Stored(data.Path);
            var expected = taken ? reward : 0;
            if (stored.Taken != taken || stored.Coins != expected || stored.Pending)
                return ($"after start {start}: coins {stored.Coins} (expected {expected}), reward taken {stored.Taken} (was {taken}), pending left {stored.Pending}", taken);
        }
        return (null, taken);
    }

    private static (int Coins, bool Taken, bool Pending) Stored(string dataDir)
    {
        var path = Path.Combine(dataDir, FilePreferenceStore.DefaultFileName);
        if (!File.Exists(path)) return (0, false, false);
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = json.RootElement;
        var coins = root.TryGetProperty(CoinManager.PPK_COINS, out var value) ? value.GetInt32() : 0;
        return (coins, root.TryGetProperty(DailyRewardController.NextRewardTimePPK, out _), root.TryGetProperty(DailyRewardController.PendingRewardPPK, out _));
    }
}
