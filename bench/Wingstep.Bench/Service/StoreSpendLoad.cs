/*
 * Measures how fast the SQLite store takes spends from 50 concurrent callers, and prints the rate
 * and latencies. RunAsync opens a store in a temporary folder, gives each caller a funded account,
 * and starts one SpendLoop per caller. The loops share two flags with RunAsync: one says whether
 * latencies are recorded, the other ends the loops. Each loop writes to a list of its own, and the
 * lists are read only after all loops have finished.
 */
using System.Diagnostics;
using System.Globalization;
using Wingstep.Service.Storage;
using Wingstep.Service.Storage.Sqlite;

namespace Wingstep.Bench.Service;

/// <summary>
/// The SQLite store on its own, without HTTP in front: 50 callers on the thread pool, each spending on its own
/// account in a loop, optionally with some CPU work between spends standing in for a request's own handling.
/// Less noisy than the HTTP bench on a busy machine, so a change to the writer shows here first.
/// Run: <c>dotnet run -c Release --project bench/Wingstep.Bench -- store-spends [seconds] [work-µs]</c>.
/// </summary>
internal static class StoreSpendLoad
{
    private const int Callers = 50;
    private const string AppId = "540000";

    public static async Task RunAsync(string[] args)
    {
        // Read as a double, so a fraction such as 0.5 is accepted; the work argument has to be a
        // whole number.
        var duration = TimeSpan.FromSeconds(args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3);
        var workUs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        var folder = Directory.CreateTempSubdirectory("wingstep-store-bench-");
        try
        {
            // Opened inside the try, so the store is disposed and its file closed before the
            // finally block deletes the folder.
            await using var store = SqliteGameStore.Open(Path.Combine(folder.FullName, "bench.db"), AppId);
            var callers = new Credential[Callers];
            for (var i = 0; i < Callers; i++)
            {
                var token = new byte[32];
                // Makes the tokens differ between callers; the index has to fit in a byte, which 0
                // to 49 does.
                token[0] = (byte)i;
                var login = await store.LoginAsync(AppId, $"bench-{i}", token, CancellationToken.None);
                callers[i] = new Credential(login.Account.Id, token);
                await store.AddAsync(callers[i], 1_000_000_000, CancellationToken.None);
            }

            var measuring = false;
            var stop = false;
            var latencies = new List<double>[Callers];
            async Task SpendLoop(int caller)
            {
                var mine = latencies[caller] = new List<double>(1 << 16);
                // Converts microseconds to Stopwatch ticks: at a frequency of 1,000,000,000, 20 µs
                // become 20,000 ticks. With 0 the busy loop below ends at once.
                var workTicks = workUs * Stopwatch.Frequency / 1_000_000;
                while (!Volatile.Read(ref stop))
                {
                    // Gives the thread back on each round, so a caller whose spends complete
                    // synchronously cannot hold a pool thread and starve the others.
                    await Task.Yield();
                    // Spins instead of sleeping, because the work stands for processor time that
                    // competes with the store.
                    var busyUntil = Stopwatch.GetTimestamp() + workTicks;
                    while (Stopwatch.GetTimestamp() < busyUntil)
                    {
                    }

                    // Taken after the work, so the latency covers the spend alone.
                    var start = Stopwatch.GetTimestamp();
                    var result = await store.SpendAsync(callers[caller], 1, CancellationToken.None);
                    // Ends this loop at once, but the exception surfaces only when RunAsync awaits
                    // the loops at the end.
                    if (result is not { LoggedIn: true, Value.Accepted: true }) throw new InvalidOperationException("A spend was refused.");
                    // The flag is read when the spend is done, so one that began in the warm-up
                    // and finished in the measured time counts.
                    if (Volatile.Read(ref measuring)) mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }

            var loops = Enumerable.Range(0, Callers).Select(i => Task.Run(() => SpendLoop(i))).ToArray();
            await Task.Delay(TimeSpan.FromSeconds(1));
            Volatile.Write(ref measuring, true);
            var clock = Stopwatch.StartNew();
            await Task.Delay(duration);
            // Recording ends before the elapsed time is read, and the loops are stopped only
            // afterwards, so the callers keep up full load for the whole measured time.
            Volatile.Write(ref measuring, false);
            var elapsed = clock.Elapsed.TotalSeconds;
            Volatile.Write(ref stop, true);
            await Task.WhenAll(loops);

            // Sorted so that percentiles can be read by index: of 1,000 spends, p50 is element 500
            // and p99 element 990.
            var all = latencies.SelectMany(l => l).Order().ToArray();
            var load = File.Exists("/proc/loadavg") ? $", load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}" : "";
            var invariant = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(invariant, $"SQLite store, {Callers} callers, {workUs} µs work between spends: ") +
                string.Create(invariant, $"{all.Length / elapsed:F0} spends/s, p50 {all[all.Length / 2]:F2} ms, ") +
                string.Create(invariant, $"p99 {all[(int)(all.Length * 0.99)]:F2} ms, mean {all.Average():F3} ms ") +
                $"({Environment.ProcessorCount} cores{load})");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
