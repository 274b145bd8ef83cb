using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>A stretch of a label's text in one colour, after rich-text colour tags are applied.</summary>
/// <remarks>The text may be a view into the label's own buffer: read it before the label's text changes.</remarks>
public readonly record struct TextRun(ReadOnlyMemory<char> Text, Color Color)
{
    public TextRun(string text, Color color)
        : this(text.AsMemory(), color)
    {
    }
}
