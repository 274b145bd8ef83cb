using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Storage;
using Xunit.Abstractions;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>
/// The game killed outright (SIGKILL) at random moments while the bot plays fast: whatever was stored more than a
/// second before the kill is still there at the next start. bench/kill-trials.sh runs many more trials.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    // Each lane keeps one fast game busy on a core; two leave room for the other test projects running alongside.
    private const int Lanes = 2;
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(1);

    [Fact]
    public void A_kill_loses_nothing_stored_more_than_a_second_before_it()
    {
        var trials = int.TryParse(Environment.GetEnvironmentVariable("WINGSTEP_KILL_TRIALS"), CultureInfo.InvariantCulture, out var n) ? n : 24;
        var seed = Environment.TickCount;
        var failures = new List<string>();
        var checkedChanges = 0;
        var oldestLoss = TimeSpan.Zero;
        Parallel.For(0, Lanes, lane =>
        {
            var random = new Random(seed + lane);
            using var data = new TempDirectory();
            // Each lane goes on in the same folder, so every start also reads what the previous kill left.
            var (coins, best) = (0, 0);
            for (var trial = lane; trial < trials; trial += Lanes)
            {
                var outcome = Trial(data.Path, TimeSpan.FromMilliseconds(random.Next(200, 4500)), coins, best);
                lock (failures)
                {
                    if (outcome.Failure is { } failure) failures.Add($"lane {lane}, trial {trial}: {failure}");
                    checkedChanges += outcome.Checked;
                    if (outcome.OldestLoss > oldestLoss) oldestLoss = outcome.OldestLoss;
                }
                (coins, best) = (outcome.Coins, outcome.Best);
            }
        });

        output.WriteLine($"{trials} kills, {checkedChanges} stored changes old enough to check; the oldest change lost was seen {oldestLoss.TotalMilliseconds:0} ms before its kill.");
        Assert.True(failures.Count == 0, $"seed {seed}:\n" + string.Join('\n', failures));
        // The kills must have met a game that was earning, or the check proved nothing.
        Assert.True(checkedChanges > trials, $"Only {checkedChanges} stored changes were old enough to check in {trials} trials.");
    }

    private static Outcome Trial(string dataDir, TimeSpan runFor, int coinsBefore, int bestBefore)
    {
        var tracePath = Path.Combine(dataDir, "trace.jsonl");
        var tail = new TraceTail(tracePath);
        File.Delete(tracePath);
        var clock = Stopwatch.StartNew();
        TimeSpan killedAt;
        using (var game = WingstepProcess.Start(["--headless", "--fast", "--autoplay", "--service", "offline", "--data-dir", dataDir, "--trace", tracePath]))
        {
            while (clock.Elapsed < runFor && !game.HasExited)
            {
                tail.Poll(clock);
                Thread.Sleep(2);
            }
            if (game.HasExited) return new Outcome(coinsBefore, bestBefore, 0, TimeSpan.Zero, $"the game exited by itself:\n{game.WaitForExit(TimeSpan.Zero)}");
            killedAt = clock.Elapsed;
            game.KillHard();
        }
        tail.Poll(clock);

        var (coins, best, problem) = Stored(dataDir);
        if (problem is not null) return new Outcome(coinsBefore, bestBefore, 0, TimeSpan.Zero, problem);
        var cutoff = killedAt - Grace;
        var oldCoins = tail.Values("coins", "coins").Where(v => v.Seen <= cutoff).ToList();
        var oldBest = tail.Values("highscore", "value").Where(v => v.Seen <= cutoff).ToList();
        var mustHaveCoins = oldCoins.Count > 0 ? oldCoins[^1].Value : coinsBefore;
        var mustHaveBest = oldBest.Count > 0 ? oldBest[^1].Value : bestBefore;
        var failure = coins < mustHaveCoins || best < mustHaveBest
            ? $"killed {killedAt.TotalSeconds:0.000} s after the start; stored coins {coins} and best {best}, "
              + $"but coins {mustHaveCoins} and best {mustHaveBest} were reached more than {Grace.TotalSeconds} s before"
            : null;
        // Coins and the best score only grow while the bot plays: what is seen above the stored value was lost.
        var lostSince = tail.Values("coins", "coins").Where(v => v.Value > coins)
            .Concat(tail.Values("highscore", "value").Where(v => v.Value > best))
            .Where(v => v.Seen <= killedAt)
            .Select(v => killedAt - v.Seen)
            .DefaultIfEmpty(TimeSpan.Zero)
            .Max();
        return new Outcome(coins, best, oldCoins.Count + oldBest.Count, lostSince, failure);
    }

    /// <summary>What the next start will read: the file must always be whole.</summary>
    private static (int Coins, int Best, string? Problem) Stored(string dataDir)
    {
        var path = Path.Combine(dataDir, FilePreferenceStore.DefaultFileName);
        if (File.Exists(path + ".corrupt")) return (0, 0, "the preferences file was found unreadable at a start");
        if (!File.Exists(path)) return (0, 0, null);
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            int Int(string key) => json.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : 0;
            return (Int(Tamlo.CoinManager.PPK_COINS), Int(Tamlo.ScoreManager.HIGHSCORE), null);
        }
        catch (JsonException e)
        {
            return (0, 0, $"the preferences file is not whole: {e.Message}");
        }
    }

    private sealed record Outcome(int Coins, int Best, int Checked, TimeSpan OldestLoss, string? Failure);
}
