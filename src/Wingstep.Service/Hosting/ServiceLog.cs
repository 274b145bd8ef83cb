namespace Wingstep.Service.Hosting;

/// <summary>The service's own log lines, compiled once so that a line below the log level costs nothing.</summary>
internal static partial class ServiceLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Game service on {Database}, {Encoding} encoding, sandbox {Sandbox}")]
    public static partial void Started(ILogger logger, string database, Wire.WireMode encoding, string sandbox);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused {Path} with {Status}: {Reason}")]
    public static partial void Refused(ILogger logger, PathString path, int status, string reason);
}
