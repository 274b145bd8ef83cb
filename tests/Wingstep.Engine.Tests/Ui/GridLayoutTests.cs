/*
 * Checks where GridLayout puts its cells when one of them is hidden.
 */
using System.Numerics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

public sealed class GridLayoutTests
{
    [Fact]
    public void Active_cells_fill_rows_centred_in_the_parent_and_a_hidden_cell_leaves_no_gap()
    {
        var world = UiTestWorld.Create();
        var canvas = UiTestWorld.Canvas(world, "Canvas");
        var area = UiTestWorld.Add<Widget>(canvas, "Area", 0f, 0f, 1000f, 1000f);
        var grid = area.GameObject.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(20f, 10f);
        var cells = Enumerable.Range(0, 4).Select(i => UiTestWorld.Add<Widget>(area.GameObject, $"c{i}", 0f, 0f, 100f, 50f)).ToList();
        cells[1].GameObject.SetActive(false);

        // The cells are placed during the step, so columns, sizes and the hidden cell must be set
        // before it.
        world.Step(1f / 60f, InputSample.None);

        // Three cells: two in the first row, one in the second, the block 220 × 110 around the centre (500, 500).
        Assert.Equal(new UiRect(390f, 445f, 100f, 50f), cells[0].Rect);
        // The block starts at 500 − 220 / 2 = 390 and 500 − 110 / 2 = 445. With c1 hidden, c2
        // takes the second column at 390 + 100 + 20 = 510.
        Assert.Equal(new UiRect(510f, 445f, 100f, 50f), cells[2].Rect);
        // The second row is at 445 + 50 + 10 = 505. A short row starts at the left column and is
        // not centred by itself.
        Assert.Equal(new UiRect(390f, 505f, 100f, 50f), cells[3].Rect);
    }
}
