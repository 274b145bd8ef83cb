using Wingstep.Engine.Core;

namespace Wingstep.Engine.Ui;

/// <summary>
/// Marks the root of a UI tree. Trees draw in ascending <see cref="SortOrder"/> (higher on top, so the overlay
/// sits above every screen); widgets under no canvas count as a tree of order 0. Widgets directly under a canvas
/// lay out in the whole reference screen.
/// </summary>
public sealed class UiCanvas : Component
{
    public int SortOrder { get; set; }
}
