using System.Globalization;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>Text in the widget's rectangle. Rich text: &lt;color=#RRGGBB&gt;…&lt;/color&gt; colours a stretch.</summary>
public sealed class Label : Widget
{
    private TextRun[] _runs = [];
    private string _text = "";
    private int _textVersion;
    private int _runsVersion = -1;
    private Color _runsColor;
    // A number shown with ShowNumber: its digits written in place, the string made only when Text is read.
    private char[]? _digits;
    private int _digitCount;
    private int? _number;

    /// <summary>The text as shown; for a number from <see cref="ShowNumber"/>, its invariant digits.</summary>
    public string Text
    {
        get
        {
            if (_number is not null && _text.Length == 0) _text = new string(_digits!, 0, _digitCount);
            return _text;
        }
        set
        {
            value ??= "";
            if (_number is null && ReferenceEquals(value, _text)) return;
            _number = null;
            _text = value;
            _textVersion++;
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> as <see cref="Text"/> would (invariant digits) without making a string for it:
    /// a score that rises every jump costs nothing per value.
    /// </summary>
    public void ShowNumber(int value)
    {
        if (_number == value) return;
        _digits ??= new char[11];
        value.TryFormat(_digits, out _digitCount, default, CultureInfo.InvariantCulture);
        _number = value;
        _text = "";
        _textVersion++;
    }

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
    /// changes, and valid until then: plain text and numbers reuse the one-run list in place, so a score that
    /// changes costs no new list.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsVersion != _textVersion || _runsColor != Color)
            {
                if (_number is not null) SetOneRun(new ReadOnlyMemory<char>(_digits, 0, _digitCount));
                else if (_runs.Length == 1 && _text.Length > 0 && !_text.Contains('<')) _runs[0] = new TextRun(_text.AsMemory(), Color);
                else _runs = RichText.Parse(_text, Color);
                _runsVersion = _textVersion;
                _runsColor = Color;
            }
            return _runs;
        }
    }

    /// <summary>The text without its colour tags.</summary>
    public string PlainText => string.Concat(Runs.Select(static r => r.Text.ToString()));

    // The copied runs may view the source's digit buffer.
    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        _runsVersion = -1;
    }

    private void SetOneRun(ReadOnlyMemory<char> text)
    {
        if (_runs.Length != 1) _runs = new TextRun[1];
        _runs[0] = new TextRun(text, Color);
    }
}
