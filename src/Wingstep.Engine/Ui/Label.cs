using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>Text in the widget's rectangle. Rich text: &lt;color=#RRGGBB&gt;…&lt;/color&gt; colours a stretch.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";

    /// <summary>Glyph height in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The text split into coloured runs (the tags themselves removed).</summary>
    public IReadOnlyList<TextRun> Runs => throw new NotImplementedException();
}
