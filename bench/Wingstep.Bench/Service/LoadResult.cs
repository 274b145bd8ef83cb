namespace Wingstep.Bench.Service;

/// <summary>Throughput and latency of one load run; failures are non-2xx replies and socket errors.</summary>
internal sealed record LoadResult(string Name, long Requests, long Failures, double RequestsPerSecond, double P50Ms, double P99Ms)
{
    public override string ToString() =>
        $"{Name,-26} {RequestsPerSecond,9:F0} req/s   p50 {P50Ms,6:F2} ms   p99 {P99Ms,6:F2} ms   ({Requests} requests, {Failures} failed)";
}
