using System.Diagnostics.Metrics;

namespace Wingstep.Service.Telemetry;

/// <summary>
/// The service's own instruments, beside the framework's request and runtime ones. Instruments are process-wide
/// like the meter they belong to, and cost next to nothing while nothing listens (without <c>--metrics</c>).
/// </summary>
public static class ServiceMetrics
{
    public const string MeterName = "Wingstep.Service";

    private static readonly Meter Meter = new(MeterName);

    private static readonly double[] SecondsBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.002, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    /// <summary>Requests run in one transaction by a store's writer; tagged with the store.</summary>
    public static readonly Histogram<int> BatchSize = Meter.CreateHistogram("wingstep.store.batch.size", "{request}",
        "Requests run in one transaction by the store's writer", advice: new InstrumentAdvice<int>
        {
            HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256],
        });

    /// <summary>From a batch's start to its commit's acknowledgement (on PostgreSQL that includes the server's log flush).</summary>
    public static readonly Histogram<double> CommitTime = Meter.CreateHistogram("wingstep.store.commit.duration", "s",
        "Time to run and commit one batch", advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = SecondsBuckets });

    /// <summary>One sync of SQLite's log file to the disk.</summary>
    public static readonly Histogram<double> SyncTime = Meter.CreateHistogram("wingstep.store.sync.duration", "s",
        "Time to sync the store's log to the disk", advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = SecondsBuckets });

    /// <summary>Claims waiting for a verifier lane.</summary>
    public static readonly UpDownCounter<int> VerifierQueue = Meter.CreateUpDownCounter<int>("wingstep.verifier.queue.length",
        "{claim}", "Claims waiting for a verifier lane");

    /// <summary>One replay of a claimed run on a lane, whatever its verdict.</summary>
    public static readonly Histogram<double> VerifierRunTime = Meter.CreateHistogram("wingstep.verifier.run.duration", "s",
        "Time to replay one claimed run", advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = SecondsBuckets });

    /// <summary>Logins refused with 429 because their client address passed the login limit.</summary>
    public static readonly Counter<long> LoginsRefused = Meter.CreateCounter<long>("wingstep.login.refused", "{login}",
        "Logins refused by the per-address limit");
}
