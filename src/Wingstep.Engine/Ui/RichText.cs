using System.Text;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>
/// Splits a label's text by colour tags: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; up to the matching
/// &lt;/color&gt;, nested freely. Anything else that looks like a tag (unknown names, bad colours, a closing tag
/// with nothing open) stays in the text as written; an unclosed tag colours to the end. Never throws.
/// </summary>
internal static class RichText
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    public static TextRun[] Parse(string? text, Color baseColor)
    {
        if (string.IsNullOrEmpty(text)) return [];
        if (!text.Contains('<')) return [new TextRun(text, baseColor)];

        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var current = new StringBuilder();
        var color = baseColor;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryOpenTag(text, i, baseColor, out var tagColor, out var length))
            {
                Flush(runs, current, color);
                colors.Push(color);
                color = tagColor;
                i += length;
            }
            else if (text[i] == '<' && colors.Count > 0 && string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
            {
                Flush(runs, current, color);
                color = colors.Pop();
                i += CloseTag.Length;
            }
            else
            {
                current.Append(text[i]);
                i++;
            }
        }
        Flush(runs, current, color);
        return [.. runs];
    }

    private static bool TryOpenTag(string text, int start, Color baseColor, out Color color, out int length)
    {
        color = default;
        length = 0;
        if (string.CompareOrdinal(text, start, OpenPrefix, 0, OpenPrefix.Length) != 0) return false;
        var valueStart = start + OpenPrefix.Length;
        var end = text.IndexOf('>', valueStart);
        if (end < 0) return false;
        var value = text.AsSpan(valueStart, end - valueStart);
        if (!Color.TryParseHex(value, out color)) return false;
        // Six digits say nothing about alpha: the label's own alpha stays.
        if (value.Length == 7) color = color.WithAlpha(baseColor.A);
        length = end + 1 - start;
        return true;
    }

    // Neighbouring stretches of one colour are merged, so a tag around nothing leaves no empty run behind.
    private static void Flush(List<TextRun> runs, StringBuilder current, Color color)
    {
        if (current.Length == 0) return;
        var text = current.ToString();
        current.Clear();
        if (runs.Count > 0 && runs[^1].Color == color) runs[^1] = new TextRun(string.Concat(runs[^1].Text.Span, text), color);
        else runs.Add(new TextRun(text, color));
    }
}
