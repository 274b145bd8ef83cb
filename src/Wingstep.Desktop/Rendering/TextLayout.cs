using System.Text;
using Wingstep.Engine.Ui;
using EngineColor = Wingstep.Engine.Rendering.Color;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// Breaks a label's coloured runs into lines that fit a width: at line feeds, else at the last space, else (for
/// text without spaces, such as Chinese) between any two characters. Buffers are reused from label to label.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<Glyph> _glyphs = [];
    private readonly List<Line> _lines = [];

    public IReadOnlyList<Glyph> Glyphs => _glyphs;

    public IReadOnlyList<Line> Lines => _lines;

    /// <param name="advance">Width of one codepoint at the given size, in the same unit as <paramref name="maxWidth"/>.</param>
    public void Build(IReadOnlyList<TextRun> runs, float size, float maxWidth, Func<int, float, float> advance)
    {
        _glyphs.Clear();
        _lines.Clear();
        // Index loop: foreach over the interface would box an enumerator on every label drawn.
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            foreach (var rune in run.Text.Span.EnumerateRunes()) _glyphs.Add(new Glyph(rune.Value, run.Color, advance(rune.Value, size)));
        }

        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < _glyphs.Count; i++)
        {
            var glyph = _glyphs[i];
            if (glyph.Codepoint == '\n')
            {
                _lines.Add(new Line(start, i - start, width));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (width + glyph.Advance > maxWidth && i > start)
            {
                // Break at this space or the last one on the line (dropping it), else before this glyph.
                var end = glyph.Codepoint == ' ' ? i : lastSpace > start ? lastSpace : i;
                _lines.Add(new Line(start, end - start, Width(start, end)));
                start = end == i && glyph.Codepoint != ' ' ? i : end + 1;
                width = Width(start, i);
                lastSpace = -1;
                if (start > i) continue;
            }
            if (glyph.Codepoint == ' ') lastSpace = i;
            width += glyph.Advance;
        }
        _lines.Add(new Line(start, _glyphs.Count - start, width));
    }

    /// <summary>The laid-out text, one string per line (for tests and diagnostics).</summary>
    public IEnumerable<string> LineTexts()
    {
        foreach (var line in _lines)
        {
            var text = new StringBuilder();
            for (var i = line.Start; i < line.Start + line.Count; i++) text.Append(char.ConvertFromUtf32(_glyphs[i].Codepoint));
            yield return text.ToString();
        }
    }

    private float Width(int from, int to)
    {
        var width = 0f;
        for (var i = from; i < to; i++) width += _glyphs[i].Advance;
        return width;
    }

    public readonly record struct Glyph(int Codepoint, EngineColor Color, float Advance);

    public readonly record struct Line(int Start, int Count, float Width);
}
