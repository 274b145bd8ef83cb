namespace Wingstep.Engine.Diagnostics;

/// <summary>
/// The process-wide log: three levels, one on/off switch, any number of sinks.
/// It is global on purpose: the game switches all output with one flag, and code off the main thread
/// (HTTP workers) logs too. Sinks are called under a lock so lines never interleave. A <see cref="Capture"/> scope
/// additionally hands the lines of one logical flow (a test and the tasks it starts) to a sink of its own, so
/// tests running side by side each read their own lines without touching the process-wide sinks.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<ILogSink?> FlowSink = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>When false nothing is written anywhere.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether a line written now would reach a sink; a line built only to be dropped need not be built.</summary>
    public static bool IsWriting => Enabled && (_sinks.Length > 0 || FlowSink.Value is not null);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (!Enabled) return;
        var flowSink = FlowSink.Value;
        lock (Gate)
        {
            foreach (var sink in _sinks) sink.Write(level, text);
            flowSink?.Write(level, text);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Replaces every process-wide sink, e.g. with the host's console and file.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = [.. sinks];
    }

    /// <summary>
    /// Until the returned scope is disposed, lines written in this flow, and in tasks and threads it starts, also
    /// go to <paramref name="sink"/>. An inner scope takes over from an outer one until it ends.
    /// </summary>
    public static LogCapture Capture(ILogSink sink)
    {
        var previous = FlowSink.Value;
        FlowSink.Value = sink;
        return new LogCapture(previous);
    }

    /// <summary>The switch on and the console as the only sink, as a fresh process has them.</summary>
    public static void ResetClassWideState()
    {
        Enabled = true;
        SetSinks(new ConsoleLogSink());
    }

    internal static void EndCapture(ILogSink? previous) => FlowSink.Value = previous;
}
