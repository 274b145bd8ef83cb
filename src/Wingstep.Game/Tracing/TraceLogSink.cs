using Wingstep.Engine.Diagnostics;

namespace Wingstep.Game.Tracing;

/// <summary>Puts every log line into the trace.</summary>
internal sealed class TraceLogSink(GameTrace trace) : ILogSink
{
    public void Write(LogLevel level, string text) => trace.LogLine(level, text);
}
