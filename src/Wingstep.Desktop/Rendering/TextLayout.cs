using System.Text;
using Wingstep.Engine.Ui;
using EngineColor = Wingstep.Engine.Rendering.Color;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// Breaks a label's coloured runs into lines that fit a width: at line feeds, else at the last space, else (for
/// text without spaces, such as Chinese) between any two characters. Buffers are reused from label to label.
/// </summary>
/// <remarks>
/// Plain arrays rather than lists: a list of this type's own structs is generic code the precompiled build cannot
/// hold, so it would be compiled at run time while the first frame is drawn.
/// </remarks>
internal sealed class TextLayout
{
    private Glyph[] _glyphs = new Glyph[64];
    private Line[] _lines = new Line[8];

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    public Glyph GlyphAt(int index) => index < GlyphCount ? _glyphs[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Line LineAt(int index) => index < LineCount ? _lines[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <param name="advance">Width of one codepoint at the given size, in the same unit as <paramref name="maxWidth"/>.</param>
    public void Build(IReadOnlyList<TextRun> runs, float size, float maxWidth, Func<int, float, float> advance)
    {
        GlyphCount = 0;
        LineCount = 0;
        // Index loop: foreach over the interface would box an enumerator on every label drawn.
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            foreach (var rune in run.Text.Span.EnumerateRunes()) AddGlyph(new Glyph(rune.Value, run.Color, advance(rune.Value, size)));
        }

        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < GlyphCount; i++)
        {
            var glyph = _glyphs[i];
            if (glyph.Codepoint == '\n')
            {
                AddLine(new Line(start, i - start, width));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (width + glyph.Advance > maxWidth && i > start)
            {
                // Break at this space or the last one on the line (dropping it), else before this glyph.
                var end = glyph.Codepoint == ' ' ? i : lastSpace > start ? lastSpace : i;
                AddLine(new Line(start, end - start, Width(start, end)));
                start = end == i && glyph.Codepoint != ' ' ? i : end + 1;
                width = Width(start, i);
                lastSpace = -1;
                if (start > i) continue;
            }
            if (glyph.Codepoint == ' ') lastSpace = i;
            width += glyph.Advance;
        }
        AddLine(new Line(start, GlyphCount - start, width));
    }

    /// <summary>The laid-out text, one string per line (for tests and diagnostics).</summary>
    public IEnumerable<string> LineTexts()
    {
        for (var l = 0; l < LineCount; l++)
        {
            var line = _lines[l];
            var text = new StringBuilder();
            for (var i = line.Start; i < line.Start + line.Count; i++) text.Append(char.ConvertFromUtf32(_glyphs[i].Codepoint));
            yield return text.ToString();
        }
    }

    private void AddGlyph(Glyph glyph)
    {
        if (GlyphCount == _glyphs.Length)
        {
            var bigger = new Glyph[_glyphs.Length * 2];
            Array.Copy(_glyphs, bigger, GlyphCount);
            _glyphs = bigger;
        }
        _glyphs[GlyphCount++] = glyph;
    }

    private void AddLine(Line line)
    {
        if (LineCount == _lines.Length)
        {
            var bigger = new Line[_lines.Length * 2];
            Array.Copy(_lines, bigger, LineCount);
            _lines = bigger;
        }
        _lines[LineCount++] = line;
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
