/*
 * Measures with a stopwatch that a headless display which is not fast holds frames back to 60 a
 * second.
 */
using System.Diagnostics;
using Wingstep.Desktop.Hosting;
using Wingstep.Engine.Core;

namespace Wingstep.Desktop.Tests.Hosting;

public sealed class HeadlessDisplayTests
{
    [Fact]
    public void Paced_frames_take_at_least_real_time()
    {
        using var display = new HeadlessDisplay(fast: false);
        var world = new World();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i <= 30; i++) display.Present(world);
        // 30 frames of 1/60 s after the first: half a second.
        Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(0.5), $"31 paced frames took only {watch.Elapsed.TotalMilliseconds:F0} ms.");
        // The step reported to the game is exactly 1/60 s, not the measured time.
        Assert.Equal(1f / 60f, display.FrameSeconds);
    }
}
