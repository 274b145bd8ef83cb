/*
 * Checks the text of the frame time summary, both with no frames and after ten start and end
 * pairs.
 */
using Wingstep.Desktop.Hosting;

namespace Wingstep.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void With_no_frames_the_summary_says_so_instead_of_failing()
    {
        Assert.Equal("Frame time: no frames.", new FrameStats().Summary(warmUp: 60));
    }

    [Fact]
    public void The_summary_reports_median_and_95th_percentile_of_the_recorded_frames()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 10; i++)
        {
            stats.FrameStarted();
            stats.FrameEnded();
        }

        // Ten frames are fewer than the warm-up of 60, yet all ten are reported. The timings are
        // real, so the pattern fixes only their form.
        Assert.Matches(@"^Frame time over 10 frames: median \d+\.\d\d ms( \(\d+ fps\))?, 95th percentile \d+\.\d\d ms; allocated \d+\.\d bytes per frame on average, \d+\.\d over the newest 10\.$", stats.Summary(warmUp: 60));
    }
}
