using NetCore;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// The console a player reads: warnings and errors, without the warnings that only report what the game handles by
/// itself (a heartbeat registered, a message sent again). With --verbose every line shows; the log file keeps all.
/// </summary>
internal static class PlayerConsole
{
    private static readonly string ResendStart = HttpManager.ResendLogFormat[..HttpManager.ResendLogFormat.IndexOf('(')];

    public static ConsoleLogSink Sink(bool verbose) =>
        verbose ? new ConsoleLogSink(LogLevel.Info) : new ConsoleLogSink(LogLevel.Warning, IsReport);

    public static bool IsReport(string text) =>
        text.StartsWith(HttpHeart.AddedLogText, StringComparison.Ordinal) || text.StartsWith(ResendStart, StringComparison.Ordinal);
}
