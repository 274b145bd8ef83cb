using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>A background rectangle that takes the pointer, so a press on it never reaches what lies behind.</summary>
public sealed class Panel : Widget
{
    public Panel() => BlocksPointer = true;

    /// <summary>Defaults to a half-transparent black that dims the screen behind a popup.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }
}
