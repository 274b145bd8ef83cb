/*
 * Measures frame times of a grid of spinning boxes and prints one line of figures. Run opens the
 * window, builds the scene through the world's scene registry and makes four passes of Time over
 * the same world: warm-up and measurement uncapped, then the same with the cap on. The passes
 * share the world's state, and the cap must come between the second and third. The result is 1 if
 * no display opens, otherwise 0, even when the cap does not hold.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wingstep.Desktop.Hosting;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.WindowBench;

/// <summary>
/// The window benchmark of lit boxes (bench/window-boxes.sh): a grid of turning lit boxes, timed first with no
/// frame cap (median frame time) and then with the game's 60 fps cap (whether it holds).
/// </summary>
internal static class BoxBench
{
    private const int WarmUpFrames = 60;
    private const int UncappedFrames = 600;
    private const int CappedFrames = 300;

    private static readonly Color[] Palette =
    [
        DemoScene.Red, DemoScene.Yellow, DemoScene.Green, DemoScene.Purple, new(0.2f, 0.5f, 0.9f), new(0.95f, 0.5f, 0.2f),
    ];

    public static int Run(int boxes)
    {
        using var display = RaylibDisplay.Open(capFrameRate: false, multisample: true);
        if (display is null) return 1;
        var world = new World();
        world.Scenes.Register("Bench", w => Build(w, boxes));
        world.Screen = display.Size;
        world.Scenes.LoadNow("Bench");

        Time(world, display, WarmUpFrames);
        var uncapped = Time(world, display, UncappedFrames);
        RaylibDisplay.CapFrameRate();
        Time(world, display, WarmUpFrames);
        // The clock spans the whole pass, so the rate comes from elapsed time, not from the
        // median: 300 frames in 5 s give 60 fps.
        var watch = Stopwatch.StartNew();
        var capped = Time(world, display, CappedFrames);
        var fps = CappedFrames / watch.Elapsed.TotalSeconds;

        var size = display.Size;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{boxes} lit boxes, {size.Width}x{size.Height}: uncapped median {Median(uncapped):F2} ms " +
            $"(p95 {Percentile(uncapped, 0.95):F2} ms, {1000.0 / Median(uncapped):F0} fps); " +
            $"capped at {RaylibDisplay.FrameRate}: {fps:F1} fps, median {Median(capped):F2} ms, " +
            $"{(fps >= RaylibDisplay.FrameRate - 1 ? "60 fps hold" : "60 fps do NOT hold")}"));
        return 0;
    }

    private static double[] Time(World world, RaylibDisplay display, int frames)
    {
        var times = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            // Taken again for each frame, before the step, so that a resized window reaches the
            // world.
            world.Screen = display.Size;
            world.Step(display.FrameSeconds, display.SampleInput());
            display.Present(world);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private static void Build(World world, int boxes)
    {
        // Rounded up so that the square has room for all boxes: 300 give a side of 18, with 12
        // boxes in the 17th and last row. Camera height and distance grow with the side.
        var side = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        var cameraObject = world.Create("Camera", new Vector3(0f, side * 0.9f, -side * 0.55f));
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55f * MathF.PI / 180f);
        cameraObject.AddComponent<Camera>().Background = DemoScene.Sky;
        var cube = new Model("Box", [new ModelPart(Primitive.Cube, Vector3.Zero, Vector3.One)]);
        for (var i = 0; i < boxes; i++)
        {
            // Column is the remainder, row the whole quotient. With side 18, x runs from -9.9 to
            // 8.8.
            var position = new Vector3((i % side - side / 2f) * 1.1f, 0f, (i / side - side / 2f) * 1.1f + side * 0.3f);
            var box = world.Create($"Box {i}", position);
            box.Transform.LocalScale = new Vector3(0.7f);
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Model = cube;
            renderer.Material.Color = Palette[i % Palette.Length];
            box.AddComponent<Spinner>().DegreesPerSecond = 20f + i % 7 * 10f;
        }
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double fraction)
    {
        var sorted = values.Order().ToArray();
        // Picks the nearest rank without averaging: for 600 values the median is index 300 (299.5
        // rounds to even) and p95 is index 569. The array must not be empty.
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(fraction * (sorted.Length - 1)))];
    }
}
