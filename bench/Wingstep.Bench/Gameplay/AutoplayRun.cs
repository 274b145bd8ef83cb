using System.Diagnostics;
using System.Globalization;
using NetCore;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Scenes;

namespace Wingstep.Bench.Gameplay;

/// <summary>
/// One long seeded run as <c>--headless --autoplay</c> plays it: the real "Main" scene, the bot tapping, fixed 1/60 s
/// frames. Every frame's game logic (the bot's decision plus the world's step) is timed and its allocated bytes
/// counted; the run prints the first 10,000 frames after a warm-up of 600 and the last 10,000, so a cost that grows
/// with the run shows as the difference between the two, and the logic's frames per second over the whole run; and
/// what the warm-up's frames cost.
/// Frames are sequential, so this is a run of its own rather than a BenchmarkDotNet job.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- gameplay [frames, default 200000] [seed, default 1]</c>.
/// </summary>
internal static class AutoplayRun
{
    private const int WarmUpFrames = 600;
    private const int Window = 10_000;
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200_000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        if (frames < WarmUpFrames + Window) throw new ArgumentOutOfRangeException(nameof(args), $"The run needs at least {WarmUpFrames + Window} frames.");
        using var classWideState = new ClassWideStateScope();
        Log.SetSinks();
        var world = new World(seed);
        // Game logic only: the online layer finds no network and sends nothing.
        world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = NetworkReachability.NotReachable };
        MainScene.Register(world);
        world.Scenes.LoadNow(MainScene.Name);
        var bot = new AutoplayBot(world);
        var games = 0;
        GameManager.GameStateChanged += (state, _) => games += state == GameState.GameOver ? 1 : 0;

        var bytes = new long[frames];
        var ticks = new long[frames];
        var clock = new Stopwatch();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            world.Step(Frame, bot.Next(InputSample.None));
            ticks[i] = clock.ElapsedTicks;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        total.Stop();

        var planes = new List<PlaneController>();
        world.FindComponents(planes);
        var game = world.FindComponent<GameManager>()!;
        Console.WriteLine($"{frames} frames, seed {seed}: {games} games over, {game.playerController.count} jumps in the last game, " +
                          $"score {ScoreManager.Instance.Score}, {planes.Count} planes flying, {GameManager.freePlanes!.Count} pooled");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game logic over the whole run: {frames / total.Elapsed.TotalSeconds:F0} frames/s"));
        // What the warm-up costs: the scene's build, and the copies made ahead while the start screen waits.
        Report($"warm-up frames 0-{WarmUpFrames}", ticks.AsSpan(0, WarmUpFrames), bytes.AsSpan(0, WarmUpFrames));
        Report($"frames {WarmUpFrames}-{WarmUpFrames + Window}", ticks.AsSpan(WarmUpFrames, Window), bytes.AsSpan(WarmUpFrames, Window));
        Report($"frames {frames - Window}-{frames}", ticks.AsSpan(frames - Window), bytes.AsSpan(frames - Window));
    }

    private static void Report(string name, ReadOnlySpan<long> ticks, ReadOnlySpan<long> bytes)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        var n = sorted.Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: median {Ms(sorted[n / 2]):F4} ms, p90 {Ms(sorted[n * 9 / 10]):F4} ms, p99 {Ms(sorted[n * 99 / 100]):F4} ms, max {Ms(sorted[^1]):F4} ms"));
        var sum = 0L;
        var allocating = 0;
        var sizes = new Dictionary<long, int>();
        foreach (var b in bytes)
        {
            sum += b;
            if (b == 0) continue;
            allocating++;
            sizes[b] = sizes.GetValueOrDefault(b) + 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated: {sum} bytes, mean {sum / (double)n:F1} bytes per frame, {allocating} of {n} frames allocated anything"));
        foreach (var (size, count) in sizes.OrderByDescending(s => s.Value).Take(5)) Console.WriteLine($"    {count} frames allocated {size} bytes");
    }
}
