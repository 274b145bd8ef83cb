namespace Wingstep.Engine.Diagnostics;

/// <summary>
/// Info lines to standard output, warnings and errors to standard error; lines below the minimum are left out, and
/// so are warnings that only report something the program handles itself (<paramref name="isReport"/>), which a
/// console for players need not show. Errors always show.
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info, Func<string, bool>? isReport = null) : ILogSink
{
    public LogLevel Minimum { get; } = minimum;

    public void Write(LogLevel level, string text)
    {
        if (level < Minimum) return;
        if (level == LogLevel.Warning && isReport is not null && isReport(text)) return;
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        Span<char> line = stackalloc char[LogLevelText.StackLine];
        if (line.TryWrite($"[{LogLevelText.Of(level)}] {text}", out var written)) writer.WriteLine(line[..written]);
        else writer.WriteLine($"[{LogLevelText.Of(level)}] {text}");
    }
}
