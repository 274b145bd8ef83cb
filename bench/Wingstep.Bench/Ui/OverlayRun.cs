using System.Diagnostics;
using System.Globalization;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;
using Wingstep.Game.Autoplay;
using Wingstep.Game.Scenes;

namespace Wingstep.Bench.Ui;

/// <summary>
/// The in-game frame with every overlay element showing at once: the bot plays while the header counts down the
/// next heart, the shop window shows six packs, the award panel two items and three toast tips are always up
/// (shown again as they fade). Each frame is the bot's decision, the world's step and the UI's share of drawing
/// (the draw order, every widget's rectangle, opacity, text size and text runs, as the renderer reads them).
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- overlay [frames] [seed]</c>.
/// </summary>
internal static class OverlayRun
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
        // The online layer finds no network and sends nothing.
        world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = NetworkReachability.NotReachable };
        MainScene.Register(world);
        world.Scenes.LoadNow(MainScene.Name);
        var bot = new AutoplayBot(world);
        for (var i = 0; i < WarmUpFrames; i++) world.Step(Frame, bot.Next(InputSample.None));

        var bus = SMGameManager.instance!;
        var overlay = CommonUI.instance!;
        HeartSystem.instance!.ChangeHeart(-1);
        overlay.shopView.ShopPanel!.SetActive(true);
        bus.BroadcastEvent(EventID.RefreshShop, [Enumerable.Range(1, 6).Select(i => new GoodsInfo(i, "540000", 1, i * 5, i * 500, "gem." + i)).ToList()]);
        bus.BroadcastEvent(EventID.GetAward, ["Congratulations", new List<ItemInfo> { new(null, 1150, true, 0.5f), new(null, 20, true, 0.5f) }]);
        var messages = new object?[][] { ["one tip"], ["another tip"], ["a third tip"] };

        var ticks = new long[frames];
        var bytes = new long[frames];
        var widgets = 0;
        var clock = new Stopwatch();
        var sum = 0f;
        for (var i = 0; i < frames; i++)
        {
            if (i % 100 == 0) foreach (var message in messages) bus.BroadcastEvent(EventID.PopuTips, message);
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            world.Step(Frame, bot.Next(InputSample.None));
            var order = world.Ui.BuildDrawOrder();
            for (var w = 0; w < order.Count; w++)
            {
                var widget = order[w];
                sum += widget.Rect.X + widget.EffectiveOpacity + widget.LayoutScale.Y;
                if (widget is Label label) sum += label.Runs.Count;
            }
            ticks[i] = clock.ElapsedTicks;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            widgets = order.Count;
        }

        var sorted = ticks.Order().ToArray();
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"{frames} frames after {WarmUpFrames} of warm-up, seed {seed}: {widgets} widgets drawn in the last frame, state {world.FindComponent<GameManager>()!.GameState} ({sum:F0})");
        Console.WriteLine($"frame of game logic and UI: median {Ms(sorted[frames / 2]):F4} ms, p90 {Ms(sorted[frames * 9 / 10]):F4} ms, " +
                          $"p99 {Ms(sorted[frames * 99 / 100]):F4} ms, max {Ms(sorted[^1]):F4} ms");
        Console.WriteLine($"allocated: {bytes.Sum() / (double)frames:F1} bytes per frame on average, {bytes.Count(b => b > 0)} of {frames} frames allocated anything");
    }
}
