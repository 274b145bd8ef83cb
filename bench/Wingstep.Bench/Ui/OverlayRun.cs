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
/// The in-game frame with the overlay up. The bot plays while three toast tips are always up (shown again as they
/// fade) and the header counts down the next heart (kept at four, so the runs go on); between runs, each time a game
/// ends, the shop window opens with six packs and the award panel with two items over the game-over screen for
/// five seconds, as a player who buys gems after a run sees them, and both close before the bot plays again (the
/// popups dim the screen and take its taps, so nothing is played under them). Frames with the popups up and frames
/// of play are timed apart. Each frame is the bot's decision, the world's step and the UI's share of drawing (the
/// draw order, every widget's rectangle, opacity, text size and text runs, as the renderer reads them).
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- overlay [frames] [seed]</c>.
/// </summary>
internal static class OverlayRun
{
    private const int WarmUpFrames = 600;
    private const float Frame = 1f / 60f;
    private const int PopupEvery = 1500;
    private const int PopupFrames = 300;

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
        var hearts = HeartSystem.instance!;
        var packs = Enumerable.Range(1, 6).Select(i => new GoodsInfo(i, "540000", 1, i * 5, i * 500, "gem." + i)).ToList();
        var awards = new List<ItemInfo> { new(null, 1150, true, 0.5f), new(null, 20, true, 0.5f) };
        var messages = new object?[][] { ["one tip"], ["another tip"], ["a third tip"] };

        var popupTicks = new List<long>();
        var playTicks = new List<long>();
        long bytes = 0;
        var popupWidgets = 0;
        var popupsLeft = 0;
        var clock = new Stopwatch();
        var sum = 0f;
        for (var i = 0; i < frames; i++)
        {
            if (i % 100 == 0) foreach (var message in messages) bus.BroadcastEvent(EventID.PopuTips, message);
            if (hearts.heartNum != 4) hearts.ChangeHeart(4 - hearts.heartNum);
            if (i % PopupEvery == 0)
            {
                overlay.shopView.ShopPanel!.SetActive(true);
                bus.BroadcastEvent(EventID.RefreshShop, [packs]);
                bus.BroadcastEvent(EventID.GetAward, ["Congratulations", awards]);
                popupsLeft = PopupFrames;
            }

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
            var elapsed = clock.ElapsedTicks;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (popupsLeft > 0)
            {
                popupTicks.Add(elapsed);
                popupWidgets = order.Count;
                if (--popupsLeft == 0)
                {
                    overlay.awardPanel.Close();
                    overlay.shopView.CloseShop();
                }
            }
            else
            {
                playTicks.Add(elapsed);
            }
        }

        Console.WriteLine($"{frames} frames after {WarmUpFrames} of warm-up, seed {seed}: {popupTicks.Count / PopupFrames} shop visits, " +
                          $"{popupWidgets} widgets drawn with the popups up ({sum:F0})");
        Report("with the shop and the award panel up", popupTicks);
        Report("playing, toasts and the heart countdown up", playTicks);
        Console.WriteLine($"allocated: {bytes / (double)frames:F1} bytes per frame on average");
    }

    private static void Report(string what, List<long> ticks)
    {
        if (ticks.Count == 0)
        {
            Console.WriteLine($"frame {what}: no frames");
            return;
        }
        var sorted = ticks.Order().ToArray();
        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"frame {what} ({sorted.Length}): median {Ms(sorted[sorted.Length / 2]):F4} ms, p90 {Ms(sorted[sorted.Length * 9 / 10]):F4} ms, " +
                          $"p99 {Ms(sorted[sorted.Length * 99 / 100]):F4} ms, max {Ms(sorted[^1]):F4} ms");
    }
}
