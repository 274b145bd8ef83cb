using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>A filled rectangle (rounded when <see cref="CornerRadius"/> is set), optionally an icon shape.</summary>
public sealed class Image : Widget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Name of a shape the renderer draws in the rectangle instead of filling it (e.g. "heart"); null fills.</summary>
    public string? Icon { get; set; }
}
