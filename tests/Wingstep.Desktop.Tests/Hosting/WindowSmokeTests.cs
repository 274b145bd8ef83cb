/*
 * Runs the game and the bench program to their end in child processes and judges each by its exit
 * code and the files it leaves: log, trace and screenshot. DistinctColours rules out a blank
 * picture. For the demo scene the test also builds the same scene in its own process, uses Project
 * to turn each box's position into a pixel, and uses Shades to decide whether a pixel is that
 * box's colour under some light. Both tests are skipped where xvfb-run is not found.
 */
using System.Numerics;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.WindowBench;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>
/// Real windows on a virtual screen (xvfb-run), as child processes: the game's first frame and a scripted start, and
/// the engine's demo scene, whose picture is checked against what the engine's camera says should be where.
/// </summary>
public sealed class WindowSmokeTests
{
    private const int Frames = 60;

    [SkippableFact]
    public void The_game_draws_its_first_frame_starts_a_scripted_game_and_exits_with_0()
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth): the window smoke test needs a virtual screen.");
        using var data = new TempDirectory();
        var shot = Path.Combine(data.Path, "shots", "game.png");
        var trace = Path.Combine(data.Path, "run.jsonl");
        var script = Path.Combine(data.Path, "start.txt");
        // PLAY takes clicks once the start screen's loading cover is gone, about a second in.
        File.WriteAllText(script, "at 2 click goBtn\n");

        // At 60 frames a second 180 frames last three seconds, which leaves the click at second 2
        // about one second to bring the game to Playing before the run ends.
        var result = WingstepProcess.Run(
            ["--frames", "180", "--script", script, "--service", "offline", "--frame-stats", "--trace", trace, "--screenshot", shot, "--data-dir", Path.Combine(data.Path, "player")],
            underXvfb: true);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("First frame drawn at", File.ReadAllText(Path.Combine(data.Path, "player", Wingstep.Desktop.Hosting.GameHost.LogFileName)));
        Assert.Contains(File.ReadLines(trace), line => line.Contains("\"event\":\"state\",\"new\":\"Playing\"", StringComparison.Ordinal));
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(DistinctColours(image) >= 100, "The game's last frame looks blank.");
    }

    [SkippableFact]
    public void Window_renders_the_lit_demo_boxes_where_the_camera_puts_them()
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth): the window smoke test needs a virtual screen.");
        using var data = new TempDirectory();
        var shot = Path.Combine(data.Path, "shots", "demo.png");

        var result = WingstepProcess.Run(["demo", $"{Frames}", shot], underXvfb: true, program: WingstepProcess.WindowBench);

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var distinct = DistinctColours(image);
        Assert.True(distinct >= 100, $"Only {distinct} distinct colours: the frame looks blank.");

        // The top corner shows the camera's background.
        Assert.True(Shades(image[4, 4], DemoScene.Sky, 0.99f, 1.01f), $"Top left pixel {image[4, 4]} is not the sky.");

        // This second copy of the scene is never drawn; it supplies the camera and the box
        // positions. The comparison holds as long as the bench program draws the scene that
        // DemoScene.Build makes.
        var world = new World();
        DemoScene.Build(world);
        var camera = world.Cameras.Single();
        foreach (var (name, colour) in DemoScene.Boxes)
        {
            var matching = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    // The wide range accepts faces turned from the light as well as fully lit
                    // ones, whereas the sky above must match almost exactly because it is not
                    // shaded.
                    if (Shades(image[x, y], colour, 0.25f, 1.15f)) matching++;
                }
            }
            Assert.True(matching >= 500, $"{name}: only {matching} pixels of its colour on screen.");

            var (px, py) = Project(camera, world.Find(name)!.Transform.Position, image.Width, image.Height);
            Assert.True(Shades(image[px, py], colour, 0.25f, 1.15f), $"{name}: pixel {image[px, py]} at its projected centre ({px}, {py}) is not its colour.");
        }
    }

    private static int DistinctColours(PngImage image)
    {
        var distinct = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++) distinct.Add(image[x, y]);
        }
        return distinct.Count;
    }

    /// <summary>Whether the pixel is the colour lit by some factor in [min, max] (the shader's light range).</summary>
    private static bool Shades((byte R, byte G, byte B) pixel, Color colour, float min, float max)
    {
        // The factor k is the least-squares fit of the pixel to the colour: for colour (200, 100,
        // 50) and pixel (100, 50, 25) it is 26250 / 52500 = 0.5. The colour needs a channel above
        // zero, since its squared length is the divisor.
        var p = new Vector3(pixel.R, pixel.G, pixel.B);
        var c = new Vector3(colour.R, colour.G, colour.B) * 255f;
        var k = Vector3.Dot(p, c) / Vector3.Dot(c, c);
        if (k < min || k > max) return false;
        // A strongly lit channel stops at 255 in the picture, so the expected colour is capped
        // likewise before the distance is taken.
        return Vector3.Distance(p, Vector3.Min(c * k, new Vector3(255f))) < 16f;
    }

    private static (int X, int Y) Project(Camera camera, Vector3 world, int width, int height)
    {
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        // Y is flipped because clip space points up and image rows count down. In a 540 by 960
        // picture (0, 0) maps to pixel (270, 480); a point at the right or bottom edge or beyond
        // would fall outside the image.
        return ((int)((ndc.X + 1f) / 2f * width), (int)((1f - ndc.Y) / 2f * height));
    }
}
