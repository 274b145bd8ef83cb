using System.Text.Json;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>A dimmed popup in real windows of other shapes than the portrait screen, on a virtual screen.</summary>
public sealed class PopupWindowTests
{
    // The window, then two points beside the portrait screen in reference pixels (the script's units): in the
    // bars left and right of a wide window, above and below in a narrow one.
    [SkippableTheory]
    [InlineData(1280, 720, "-900 960", "1980 960")]
    [InlineData(360, 900, "540 -240", "540 2220")]
    public void The_settings_dim_the_whole_window_and_presses_beside_them_start_nothing(int width, int height, string left, string right)
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth): this test needs a virtual screen.");
        using var data = new TempDirectory();
        var script = Path.Combine(data.Path, "beside.txt");
        var trace = Path.Combine(data.Path, "beside.jsonl");
        var shot = Path.Combine(data.Path, "beside.png");
        File.WriteAllText(script, $"""
            at 2 click settingsBtn
            at 2.5 drag {left} {left} 0
            at 2.8 drag {right} {right} 0
            at 3 tap
            """);
        var result = WingstepProcess.Run(
            ["--window-size", $"{width}x{height}", "--frames", "240", "--service", "offline", "--script", script, "--trace", trace, "--screenshot", shot, "--data-dir", data.Path],
            underXvfb: true);

        Assert.True(result.ExitCode == 0, result.ToString());
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Of(JsonElement e, string name) => e.GetProperty(name).ToString();
        Assert.DoesNotContain(events, e => Of(e, "event") == "state");
        Assert.Equal(["5"], events.Where(e => Of(e, "event") == "hearts").Select(e => Of(e, "hearts")));
        Assert.Equal(["True"], events.Where(e => Of(e, "event") == "ui" && Of(e, "name") == "settingsUI").Select(e => Of(e, "shown")));
        // The window's top corners show the sky (a light blue, its blue channel near 250) through the dimmer.
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        foreach (var (x, y) in new[] { (4, 4), (width - 5, 4) })
        {
            var (r, g, b) = image[x, y];
            Assert.True(b is > 100 and < 170 && r < b && g < b, $"Pixel ({x}, {y}) of the {width}x{height} window is {(r, g, b)}, not the dimmed sky.");
        }
    }
}
