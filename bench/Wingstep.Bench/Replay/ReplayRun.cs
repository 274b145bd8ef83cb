using System.Diagnostics;
using System.Globalization;
using NetCore;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Replay;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Replay;
using Wingstep.Game.Scenes;
using Wingstep.Service.Scores;
using Wingstep.Verifier;

namespace Wingstep.Bench.Replay;

/// <summary>
/// Recordings and their verification: first what verifying costs (<see cref="VerificationCost"/>); then an
/// autoplayed run of some minutes is recorded (size per minute, and the frame time of the world with and without the
/// recorder), verified again and again on one lane per core; last, a storm of submissions
/// of it against the real service (<see cref="SubmissionStorm"/>).
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- replay [minutes] [seed]</c>, or
/// <c>-- replay cost [seed]</c> for the verification cost alone.
/// </summary>
internal static class ReplayRun
{
    private const float Frame = 1f / 60f;

    public static async Task RunAsync(string[] args)
    {
        if (args.Length > 0 && args[0] == "cost")
        {
            await VerificationCost.RunAsync(args[1..]);
            return;
        }
        await VerificationCost.RunAsync(args.Length > 1 ? args[1..] : []);
        var minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var frames = (int)(minutes * 3600);

        // The first run warms the game up; the two compared come after it.
        Play(seed, frames, record: false);
        var (run, recorded) = Play(seed, frames, record: true);
        var plain = Play(seed, frames, record: false).FrameTicks;
        var bytes = run!.ToBytes();
        Console.WriteLine($"run of {run.Duration / 60:F2} minutes, {run.Frames.Count} frames, score {run.FinalScore}: {bytes.Length} bytes, " +
                          $"{bytes.Length / (run.Duration / 60):F0} bytes per minute");
        Console.WriteLine($"frame of the world without the recorder: median {Ms(plain, 50):F4} ms, p95 {Ms(plain, 95):F4} ms; " +
                          $"with it: median {Ms(recorded, 50):F4} ms, p95 {Ms(recorded, 95):F4} ms");
        var pack = Stopwatch.StartNew();
        for (var i = 0; i < 20; i++) bytes = run.ToBytes();
        Console.WriteLine($"writing the recording: {pack.Elapsed.TotalMilliseconds / 20:F2} ms");

        // One lane per core, each warmed up as the verification cost's lane is, then all of them busy at once.
        var claim = new RunClaim(bytes, run.FinalScore, run.Account, run.Ticket);
        var lanes = Environment.ProcessorCount;
        using (var all = new IsolatedRunVerifier(new VerifierSettings { Lanes = lanes, QueueCapacity = lanes * VerificationCost.WarmUps, TimeBudget = TimeSpan.FromMinutes(5) }))
        {
            await Task.WhenAll(Enumerable.Range(0, lanes * VerificationCost.WarmUps).Select(_ => all.VerifyAsync(claim)));
            var clock = Stopwatch.StartNew();
            var verdicts = await Task.WhenAll(Enumerable.Range(0, lanes * 8).Select(_ => all.VerifyAsync(claim)));
            var seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"{lanes} lanes: {verdicts.Length / seconds:F2} verifications per second, {verdicts.Length / seconds / lanes:F2} per core " +
                              $"({verdicts.Count(v => v.Accepted)} of {verdicts.Length} accepted)");
        }
        await SubmissionStorm.RunAsync(run);
    }

    /// <summary>An autoplayed run of <paramref name="frames"/> frames (timed one by one), then idle until its game over.</summary>
    internal static (RunRecording? Run, long[] FrameTicks) Play(int seed, int frames, bool record)
    {
        using var classWideState = new ClassWideStateScope();
        Log.SetSinks();
        var world = new World(seed);
        world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = Wingstep.Engine.Platform.NetworkReachability.NotReachable };
        if (record) world.StartRecording(60);
        MainScene.Register(world);
        world.Scenes.LoadNow(MainScene.Name);
        var bot = new AutoplayBot(world);
        var ticks = new long[frames];
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            // The bot decides outside the timing: the frame of the world is what the recorder adds to.
            var input = bot.Next(InputSample.None);
            clock.Restart();
            world.Step(Frame, input);
            ticks[i] = clock.ElapsedTicks;
        }
        // Then the bot stops: the player is carried out of view, and the run ends with its game over, as a verified one must.
        var over = false;
        GameManager.GameStateChanged += (state, _) => over |= state == GameState.GameOver;
        for (var i = 0; i < 60 * 60 && !over; i++) world.Step(Frame, InputSample.None);
        for (var i = 0; i < 30; i++) world.Step(Frame, InputSample.None);
        var run = world.Recorder?.ToRecording(GameVersion.Current, ScoreManager.Instance.Score, "bench", "bench-ticket");
        return (run, ticks);
    }

    private static double Ms(long[] ticks, int percentile) => ticks.Order().ElementAt(ticks.Length * percentile / 100) * 1000.0 / Stopwatch.Frequency;
}
