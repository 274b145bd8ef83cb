using System.Globalization;
using System.Numerics;

namespace Wingstep.Game.Scripting;

/// <summary>
/// Scripted input, one action per line at a game time in seconds:
/// <c>at 1.0 click goBtn</c>, <c>at 2.5 tap</c>, <c>at 3 key back</c>, <c>at 4 drag 540 1200 200 1200 0.3</c>
/// (from x y, to x y in reference pixels, then the duration). Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptAction> actions) => Actions = actions;

    /// <summary>The actions by time; actions at the same time keep their order in the file.</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    public static InputScript Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            actions.Add(ParseLine(i + 1, line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        }
        return new InputScript([.. actions.OrderBy(a => a.At)]);
    }

    private static ScriptAction ParseLine(int line, string[] words)
    {
        if (words.Length < 3 || words[0] != "at") throw Malformed(line, "expected 'at TIME ACTION ...'");
        var at = Number(line, words[1], "time");
        if (at < 0) throw Malformed(line, "the time must not be negative");
        var rest = words.AsSpan(3);
        switch (words[2])
        {
            case "click" when rest.Length == 1:
                return new ScriptAction(line, at, ScriptActionKind.Click, Name: rest[0]);
            case "tap" when rest.Length == 0:
                return new ScriptAction(line, at, ScriptActionKind.Tap);
            case "key" when rest.Length == 1 && rest[0] == "back":
                return new ScriptAction(line, at, ScriptActionKind.Back);
            case "drag" when rest.Length == 5:
                var duration = Number(line, rest[4], "duration");
                if (duration < 0) throw Malformed(line, "the duration must not be negative");
                return new ScriptAction(line, at, ScriptActionKind.Drag,
                    From: new Vector2(Number(line, rest[0], "x"), Number(line, rest[1], "y")),
                    To: new Vector2(Number(line, rest[2], "x"), Number(line, rest[3], "y")),
                    Duration: duration);
            default:
                throw Malformed(line, "expected 'click NAME', 'tap', 'key back' or 'drag X1 Y1 X2 Y2 SECONDS' after the time");
        }
    }

    private static float Number(int line, string word, string what) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Malformed(line, $"the {what} '{word}' is not a number");

    private static ScriptException Malformed(int line, string reason) => new($"script line {line}: {reason}.");
}
