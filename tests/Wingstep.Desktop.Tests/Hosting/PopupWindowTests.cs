using Wingstep.Desktop.Tests.Support;
using static Wingstep.Desktop.Tests.Support.ScriptedRun;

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
        var run = Play($"""
            at 2 click settingsBtn
            at 2.5 drag {left} {left} 0
            at 2.8 drag {right} {right} 0
            at 3 tap
            """, ["--window-size", $"{width}x{height}", "--frames", "240"], screenshot: true, underXvfb: true);

        Assert.True(run.Result.ExitCode == 0, run.Result.ToString());
        Assert.Empty(run.Of("state"));
        Assert.Equal(["5"], run.Of("hearts").Select(e => Text(e, "hearts")));
        Assert.Equal(["True"], run.Of("ui").Where(e => Text(e, "name") == "settingsUI").Select(e => Text(e, "shown")));
        // The window's top corners show the sky (a light blue, its blue channel near 250) through the dimmer.
        var image = run.Screenshot!;
        Assert.Equal((width, height), (image.Width, image.Height));
        foreach (var (x, y) in new[] { (4, 4), (width - 5, 4) })
        {
            var (r, g, b) = image[x, y];
            Assert.True(b is > 100 and < 170 && r < b && g < b, $"Pixel ({x}, {y}) of the {width}x{height} window is {(r, g, b)}, not the dimmed sky.");
        }
    }
}
