using System.Diagnostics;
using System.Globalization;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Wall-clock time of each pass of the host loop (input, step, draw, and the wait for the frame cap), for
/// --frame-stats. Keeps the newest frames in a fixed buffer so that measuring allocates nothing per frame.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 16;

    private readonly double[] _milliseconds = new double[Capacity];
    private readonly Stopwatch _watch = new();
    private long _count;

    public void FrameStarted() => _watch.Restart();

    public void FrameEnded() => _milliseconds[_count++ % Capacity] = _watch.Elapsed.TotalMilliseconds;

    /// <summary>Median and 95th percentile, leaving out the first <paramref name="warmUp"/> frames when there are more.</summary>
    public string Summary(int warmUp)
    {
        var kept = (int)Math.Min(_count, Capacity);
        var skip = _count > warmUp * 2 && _count <= Capacity ? warmUp : 0;
        var sorted = _milliseconds.AsSpan(skip, kept - skip).ToArray();
        if (sorted.Length == 0) return "Frame time: no frames.";
        Array.Sort(sorted);
        var median = sorted[sorted.Length / 2];
        var p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        var rate = median > 0 ? string.Create(CultureInfo.InvariantCulture, $" ({1000.0 / median:F0} fps)") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame time over {sorted.Length} frames: median {median:F2} ms{rate}, 95th percentile {p95:F2} ms.");
    }
}
