/*
 * Declares log methods whose bodies the logging source generator writes from the attributes,
 * matching placeholders to parameters by name. The three storage lines follow one outage in order,
 * driven by StorageFaultLog under its lock.
 */
namespace Wingstep.Service.Hosting;

/// <summary>The service's own log lines, compiled once so that a line below the log level costs nothing.</summary>
internal static partial class ServiceLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Game service on {Database}, {Encoding} encoding, sandbox {Sandbox}")]
    public static partial void Started(ILogger logger, string database, Wire.WireMode encoding, string sandbox);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused {Path} with {Status}: {Reason}")]
    public static partial void Refused(ILogger logger, PathString path, int status, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Storage failed; requests get 503 until it works again")]
    public static partial void StorageFailed(ILogger logger, Exception fault);

    /// <summary>
    /// Count leaves out the failure that opened the outage, which StorageFailed has already logged.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Storage still failing: {Count} more requests got 503 in the last second; the last: {Reason}")]
    public static partial void StorageStillFailing(ILogger logger, int count, string reason);

    /// <summary>
    /// Count covers the whole outage, first failure included: one failure, then four more, gives 5.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "No storage failure for ten seconds; {Count} requests got 503 before")]
    public static partial void StorageQuiet(ILogger logger, long count);
}
