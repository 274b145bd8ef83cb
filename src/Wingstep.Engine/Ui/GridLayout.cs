using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Ui;

/// <summary>
/// Places the active child widgets of its object in a grid of equal cells, row by row, the whole block centred in
/// the object's rectangle. Runs after the frame's updates, so cells shown or created during the frame are placed
/// before they are drawn; inactive children leave no gap.
/// </summary>
public sealed class GridLayout : Component
{
    private readonly List<Widget> _cells = [];

    public int Columns { get; set; } = 1;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells in reference pixels.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Places the cells now; called every frame after the updates.</summary>
    public void Arrange()
    {
        _cells.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<Widget>() is { } widget) _cells.Add(widget);
        }
        if (_cells.Count == 0) return;
        var columns = Math.Max(1, Columns);
        var usedColumns = Math.Min(columns, _cells.Count);
        var rows = (_cells.Count + columns - 1) / columns;
        var pitch = CellSize + Spacing;
        var block = new Vector2(usedColumns * pitch.X - Spacing.X, rows * pitch.Y - Spacing.Y);
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            var centre = new Vector2(i % columns * pitch.X, i / columns * pitch.Y) + CellSize / 2f - block / 2f;
            cell.Anchor = new Vector2(0.5f, 0.5f);
            cell.Pivot = new Vector2(0.5f, 0.5f);
            cell.Offset = centre;
        }
    }

    protected internal override void OnLateUpdate() => Arrange();
}
