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
/// Steady-state play with a full lane, as <c>--headless --autoplay</c> runs it: the real "Main" scene, the bot
/// tapping, fixed 1/60 s frames. After a warm-up of 600 frames it records, for every frame, the bytes allocated and
/// the time of one frame of game logic (the bot's decision plus the world's step), and prints the distribution.
/// Frames are sequential, so this is a run of its own rather than a BenchmarkDotNet job.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- gameplay [frames] [seed]</c>.
/// </summary>
internal static class AutoplayRun
{
    private const int WarmUpFrames = 600;
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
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

        for (var i = 0; i < WarmUpFrames; i++) world.Step(Frame, bot.Next(InputSample.None));

        var bytes = new long[frames];
        var ticks = new long[frames];
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            world.Step(Frame, bot.Next(InputSample.None));
            ticks[i] = clock.ElapsedTicks;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var planes = new List<PlaneController>();
        world.FindComponents(planes);
        var game = world.FindComponent<GameManager>()!;
        Console.WriteLine($"{frames} frames after {WarmUpFrames} of warm-up, seed {seed}: {game.playerController.count} jumps in the last game, " +
                          $"score {ScoreManager.Instance.Score}, {games} games over, {planes.Count} planes flying, {GameManager.freePlanes!.Count} pooled");
        var sortedTicks = ticks.Order().ToArray();
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"frame of game logic: median {Ms(sortedTicks[frames / 2]):F4} ms, p90 {Ms(sortedTicks[frames * 9 / 10]):F4} ms, " +
                          $"p99 {Ms(sortedTicks[frames * 99 / 100]):F4} ms, max {Ms(sortedTicks[^1]):F4} ms");
        var allocating = bytes.Count(b => b > 0);
        Console.WriteLine($"allocated: {bytes.Sum()} bytes in total, {bytes.Sum() / (double)frames:F1} bytes per frame on average, " +
                          $"median {bytes.Order().ElementAt(frames / 2)} bytes, {allocating} of {frames} frames allocated anything");
        foreach (var (size, count) in bytes.Where(b => b > 0).GroupBy(b => b).OrderByDescending(g => g.Count()).Take(5).Select(g => (g.Key, g.Count())))
        {
            Console.WriteLine($"  {count} frames allocated {size} bytes");
        }
    }
}
