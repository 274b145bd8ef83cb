namespace Wingstep.Engine.Diagnostics;

/// <summary>
/// The process-wide log: three levels, one on/off switch, any number of sinks.
/// It is global on purpose: the game switches all output with one flag, and code off the main thread
/// (HTTP workers) logs too. Sinks are called under a lock so lines never interleave.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>When false nothing is written anywhere.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (!Enabled) return;
        lock (Gate)
        {
            foreach (var sink in _sinks) sink.Write(level, text);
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

    /// <summary>Replaces every sink, e.g. to silence the console in tests.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = [.. sinks];
    }
}
