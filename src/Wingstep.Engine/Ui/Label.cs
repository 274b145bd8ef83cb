using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>Text in the widget's rectangle. Rich text: &lt;color=#RRGGBB&gt;…&lt;/color&gt; colours a stretch.</summary>
public sealed class Label : Widget
{
    private TextRun[] _runs = [];
    private string? _runsText;
    private Color _runsColor;

    public string Text { get; set; } = "";

    /// <summary>Glyph height in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Colour of an outline around every glyph, so the text stays readable on any background; clear draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// The text split into coloured runs (the tags themselves removed); parsed again only when the text or colour
    /// changes, and valid until then: plain text reuses the one-run list in place, so a score that changes costs no
    /// new list.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(_runsText, Text) || _runsColor != Color)
            {
                if (_runs.Length == 1 && !string.IsNullOrEmpty(Text) && !Text.Contains('<')) _runs[0] = new TextRun(Text, Color);
                else _runs = RichText.Parse(Text, Color);
                _runsText = Text;
                _runsColor = Color;
            }
            return _runs;
        }
    }

    /// <summary>The text without its colour tags.</summary>
    public string PlainText => string.Concat(Runs.Select(static r => r.Text));
}
