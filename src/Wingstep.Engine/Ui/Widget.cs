using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Ui;

/// <summary>
/// A rectangle of the UI tree, laid out in reference pixels inside its parent widget's rectangle (or the whole
/// reference screen). Widgets are game objects, so showing and hiding one is activating its object.
/// </summary>
public class Widget : Component
{
    /// <summary>Point of the parent rectangle the widget hangs on: (0, 0) top left, (1, 1) bottom right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of the widget placed on the anchor, same convention.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset from the anchor in reference pixels, y down.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Fills the parent rectangle instead of using <see cref="Size"/>, <see cref="Anchor"/> and <see cref="Pivot"/>.</summary>
    public bool Stretch { get; set; }

    /// <summary>Whether a pointer press on it stops there (buttons, panels that block what is behind).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The laid-out rectangle in reference pixels.</summary>
    public UiRect Rect => throw new NotImplementedException();

    /// <summary>Product of every group opacity above and on this widget.</summary>
    public float EffectiveOpacity => throw new NotImplementedException();
}
