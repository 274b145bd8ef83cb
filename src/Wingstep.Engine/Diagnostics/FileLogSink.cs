namespace Wingstep.Engine.Diagnostics;

/// <summary>Appends timestamped lines to a log file; each line is flushed so a crash keeps what came before.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string text)
    {
        var t = DateTime.UtcNow;
        // Formatted on the stack, field by field (a custom date format makes a string of its own), so a line costs no
        // string; a long one (a stack trace) is made whole.
        Span<char> line = stackalloc char[LogLevelText.StackLine];
        if (line.TryWrite($"{t.Year:D4}-{t.Month:D2}-{t.Day:D2} {t.Hour:D2}:{t.Minute:D2}:{t.Second:D2}.{t.Millisecond:D3}Z [{LogLevelText.Of(level)}] {text}", out var written))
        {
            _writer.WriteLine(line[..written]);
        }
        else
        {
            _writer.WriteLine($"{t:yyyy-MM-dd HH:mm:ss.fff}Z [{LogLevelText.Of(level)}] {text}");
        }
    }

    public void Dispose() => _writer.Dispose();
}
