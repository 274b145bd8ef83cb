using System.Diagnostics;
using System.Globalization;
using Wingstep.Engine.Replay;
using Wingstep.Service.Scores;
using Wingstep.Verifier;

namespace Wingstep.Bench.Replay;

/// <summary>
/// What verifying a run costs on one lane: processor milliseconds per minute of play for a 1- and a 5-minute run,
/// the fixed part of every verification (a recording without frames: read, checked, the world and its scene built)
/// and what a fresh lane spends first on compiling its own copy of the game.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- replay cost [seed]</c>.
/// </summary>
internal static class VerificationCost
{
    // Verifications a lane plays before it is measured: the runtime recompiles methods called once per run only
    // after some tens of calls, and a lane that serves a while has done that long ago.
    public const int WarmUps = 40;

    private static readonly int[] Minutes = [1, 5];

    public static async Task RunAsync(string[] args)
    {
        var seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var runs = Minutes.Select(minutes => ReplayRun.Play(seed, minutes * 3600, record: true).Run!).ToArray();
        var empty = WithoutFrames(runs[0]);
        using var lane = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, TimeBudget = TimeSpan.FromMinutes(5) });

        var first = await MeasureAsync(lane, runs[0], 1);
        for (var i = 0; i < WarmUps; i++) await MeasureAsync(lane, runs[0], 1);
        var fixedPart = await MeasureAsync(lane, empty, 20, accepted: false);
        Console.WriteLine($"verification cost, one lane (seed {seed}; processor time of the whole process, after {WarmUps} verifications of warm-up):");
        Console.WriteLine($"  fixed part (a recording without frames): {fixedPart.Processor:F1} ms of processor, {fixedPart.Wall:F1} ms wall");
        foreach (var run in runs)
        {
            var minutes = run.Duration / 60;
            var cost = await MeasureAsync(lane, run, run.Frames.Count > 10_000 ? 6 : 16);
            Console.WriteLine($"  {minutes:F2}-minute run ({run.Frames.Count} frames, score {run.FinalScore}): {cost.Processor:F1} ms of processor a verification, " +
                              $"{cost.Processor / minutes:F1} ms per minute of play ({(cost.Processor - fixedPart.Processor) / minutes:F1} without the fixed part; target at most 50), " +
                              $"{1000 / cost.Processor:F2} verifications per second per core, {run.Duration * 1000 / cost.Wall:F0}x real time");
        }
        Console.WriteLine($"  first verification on a fresh lane (it compiles its own copy of the game): {first.Processor:F0} ms of processor, {first.Wall:F0} ms wall");
    }

    private static async Task<(double Processor, double Wall)> MeasureAsync(IsolatedRunVerifier lane, RunRecording run, int times, bool accepted = true)
    {
        var claim = new RunClaim(run.ToBytes(), run.FinalScore, run.Account, run.Ticket);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var processor = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < times; i++)
        {
            var verdict = await lane.VerifyAsync(claim);
            if (verdict.Accepted != accepted) throw new InvalidOperationException($"The run was {(verdict.Accepted ? "accepted" : "refused: " + verdict.Reason)}.");
        }
        var wall = clock.Elapsed.TotalMilliseconds / times;
        process.Refresh();
        return ((process.TotalProcessorTime - processor).TotalMilliseconds / times, wall);
    }

    private static RunRecording WithoutFrames(RunRecording run) => new()
    {
        GameVersion = run.GameVersion,
        Seed = run.Seed,
        StartedAt = run.StartedAt,
        TicksPerSecond = run.TicksPerSecond,
        FinalScore = run.FinalScore,
        Account = run.Account,
        SharingAvailable = run.SharingAvailable,
        Preferences = run.Preferences,
        Frames = [],
    };
}
