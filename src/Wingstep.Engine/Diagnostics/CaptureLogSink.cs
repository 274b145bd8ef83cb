/*
 * Collects written lines in one list, locking it for every access so other threads can log while a
 * test reads.
 */
namespace Wingstep.Engine.Diagnostics;

/// <summary>Keeps every line in memory so tests can assert exact log texts.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // A copy, so later writes or Clear leave it unchanged.
        get { lock (_lines) return [.. _lines]; }
    }

    public IReadOnlyList<string> Texts(LogLevel level)
    {
        // ToList runs the lazy query before the lock is released.
        lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
