namespace Wingstep.Bench.Service;

/// <summary>Throughput and latency of one load run.</summary>
internal sealed record LoadResult(string Name, int Requests, int Failures, double Seconds, double P50Ms, double P99Ms)
{
    public double RequestsPerSecond => Requests / Seconds;

    public override string ToString() =>
        $"{Name,-22} {RequestsPerSecond,9:F0} req/s   p50 {P50Ms,6:F2} ms   p99 {P99Ms,6:F2} ms   ({Requests} requests, {Failures} failed)";
}
