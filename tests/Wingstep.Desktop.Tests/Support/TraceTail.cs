using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Wingstep.Desktop.Tests.Support;

/// <summary>
/// Follows a running game's trace file and notes when each line was first seen. The game writes a line as the
/// event happens, so the event is at least as old as the moment it was seen.
/// </summary>
internal sealed class TraceTail(string path)
{
    private readonly List<(TimeSpan Seen, JsonElement Line)> _lines = [];
    private readonly StringBuilder _partial = new();
    private long _offset;

    public IReadOnlyList<(TimeSpan Seen, JsonElement Line)> Lines => _lines;

    /// <summary>Reads what was added since the last call; <paramref name="clock"/> says when.</summary>
    public void Poll(Stopwatch clock)
    {
        if (!File.Exists(path)) return;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length <= _offset) return;
        file.Position = _offset;
        var bytes = new byte[file.Length - _offset];
        file.ReadExactly(bytes);
        _offset += bytes.Length;
        var seen = clock.Elapsed;
        _partial.Append(Encoding.UTF8.GetString(bytes));
        var text = _partial.ToString();
        var end = text.LastIndexOf('\n');
        if (end < 0) return;
        foreach (var line in text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            _lines.Add((seen, JsonDocument.Parse(line).RootElement.Clone()));
        }
        _partial.Clear().Append(text[(end + 1)..]);
    }

    /// <summary>The values of one event's number field, each with the moment it was seen.</summary>
    public IEnumerable<(TimeSpan Seen, int Value)> Values(string eventName, string field) =>
        _lines.Where(l => l.Line.GetProperty("event").GetString() == eventName)
            .Select(l => (l.Seen, l.Line.GetProperty(field).GetInt32()));
}
