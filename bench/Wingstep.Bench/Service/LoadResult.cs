namespace Wingstep.Bench.Service;

/// <summary>
/// Throughput and latency of one load run; failures are non-2xx replies and socket errors. A generator that
/// gives no percentiles leaves them NaN. <see cref="CpuPerRequestUs"/>, when measured, is the processor time
/// this process (the service) spent per request during the run.
/// </summary>
internal sealed record LoadResult(string Name, long Requests, long Failures, double RequestsPerSecond, double P50Ms, double P99Ms)
{
    public double CpuPerRequestUs { get; init; } = double.NaN;

    public override string ToString() =>
        $"{Name,-26} {RequestsPerSecond,9:F0} req/s   p50 {Ms(P50Ms)} ms   p99 {Ms(P99Ms)} ms   ({Requests} requests, {Failures} failed)" +
        (double.IsNaN(CpuPerRequestUs) ? "" : $"   {CpuPerRequestUs:F0} µs processor each");

    private static string Ms(double value) => double.IsNaN(value) ? "     -" : $"{value,6:F2}";
}
