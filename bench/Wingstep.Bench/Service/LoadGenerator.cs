using System.Diagnostics;
using System.Text;

namespace Wingstep.Bench.Service;

/// <summary>
/// Closed-loop load: each connection sends its next request as soon as the previous reply is read, for a
/// fixed time after a warm-up. Latency is measured per request; the failure count covers non-200 replies and replies the
/// caller does not accept (refusals).
/// </summary>
internal sealed class LoadGenerator(HttpClient http, int connections, TimeSpan warmUp, TimeSpan duration)
{
    public async Task<LoadResult> RunAsync(string name, string path, Func<int, string> bodyOfConnection,
        Func<byte[], bool>? accept = null)
    {
        var measuring = false;
        var stop = false;
        var latencies = new List<double>[connections];
        var failures = 0;

        var workers = Enumerable.Range(0, connections).Select(connection => Task.Run(async () =>
        {
            var body = bodyOfConnection(connection);
            var mine = latencies[connection] = new List<double>(100_000);
            while (!Volatile.Read(ref stop))
            {
                var started = Stopwatch.GetTimestamp();
                using var reply = await http.PostAsync(path,
                    new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
                var content = await reply.Content.ReadAsByteArrayAsync();
                if (!Volatile.Read(ref measuring)) continue;
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!reply.IsSuccessStatusCode || (accept is not null && !accept(content))) Interlocked.Increment(ref failures);
            }
        })).ToArray();

        await Task.Delay(warmUp);
        Volatile.Write(ref measuring, true);
        var clock = Stopwatch.StartNew();
        await Task.Delay(duration);
        Volatile.Write(ref measuring, false);
        var seconds = clock.Elapsed.TotalSeconds;
        Volatile.Write(ref stop, true);
        await Task.WhenAll(workers);

        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new LoadResult(name, all.Length, failures, seconds, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
