using System.Diagnostics;
using System.Globalization;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Wall-clock time and managed bytes allocated on the loop's thread in each pass of the host loop (input, step,
/// draw, and the wait for the frame cap), for --frame-stats. Keeps the newest frames in fixed buffers so that
/// measuring allocates nothing per frame.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 16;
    private const int NewestFrames = 10_000;

    private readonly double[] _milliseconds = new double[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private readonly Stopwatch _watch = new();
    private long _count;
    private long _bytesAtStart;

    public void FrameStarted()
    {
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
    }

    public void FrameEnded()
    {
        var index = _count++ % Capacity;
        _milliseconds[index] = _watch.Elapsed.TotalMilliseconds;
        _bytes[index] = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
    }

    /// <summary>Median and 95th percentile, leaving out the first <paramref name="warmUp"/> frames when there are more.</summary>
    public string Summary(int warmUp)
    {
        var kept = (int)Math.Min(_count, Capacity);
        var skip = _count > warmUp * 2 && _count <= Capacity ? warmUp : 0;
        var sorted = _milliseconds.AsSpan(skip, kept - skip).ToArray();
        if (sorted.Length == 0) return "Frame time: no frames.";
        var bytes = 0L;
        foreach (var b in _bytes.AsSpan(skip, kept - skip)) bytes += b;
        // The newest frames alone show the steady state, after what a run builds up at its start.
        var newest = Math.Min(NewestFrames, sorted.Length);
        var newestBytes = 0L;
        for (var k = 0; k < newest; k++) newestBytes += _bytes[(int)((_count - 1 - k) % Capacity)];
        Array.Sort(sorted);
        var median = sorted[sorted.Length / 2];
        var p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        var rate = median > 0 ? string.Create(CultureInfo.InvariantCulture, $" ({1000.0 / median:F0} fps)") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame time over {sorted.Length} frames: median {median:F2} ms{rate}, 95th percentile {p95:F2} ms; allocated {bytes / (double)sorted.Length:F1} bytes per frame on average, {newestBytes / (double)newest:F1} over the newest {newest}.");
    }
}
