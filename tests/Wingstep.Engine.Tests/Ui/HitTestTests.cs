/*
 * Checks which widget lies on top at a point and in which order widgets are drawn. For the hit
 * tests, Build sets up a named scene with buttons or other widgets called A and B over the same
 * square, and the test compares the name of the widget that HitTest returns. Pair and GroupedOnTop
 * build the arrangements that several scenes share. The draw order tests read the names from
 * BuildDrawOrder, where later means further in front.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

public class HitTestTests
{
    // Every scene has "A" and "B" covering (100, 100)–(300, 300); the point tested is (200, 200).
    [Theory]
    [InlineData("later sibling", "B")]
    [InlineData("child over parent", "B")]
    [InlineData("higher canvas created first", "A")]
    [InlineData("nested canvas below its parent canvas", "A")]
    [InlineData("top one inactive", "A")]
    [InlineData("top one's widget disabled", "A")]
    [InlineData("top one in non-interactable group", "A")]
    [InlineData("top one in group of alpha 0", "A")]
    [InlineData("top one in faded but interactable group", "B")]
    [InlineData("label on top does not block", "A")]
    [InlineData("non-interactable button still blocks", "B")]
    [InlineData("both moved away", null)]
    public void Topmost_blocking_widget_takes_the_pointer(string scene, string? expected)
    {
        var world = UiTestWorld.Create();
        Build(world, scene);

        // The null-conditional turns "no widget hit" into null, which is what the moved-away scene
        // expects.
        Assert.Equal(expected, world.Ui.HitTest(new Vector2(200f, 200f))?.GameObject.Name);
    }

    [Fact]
    public void Draw_order_is_canvas_order_then_depth_first()
    {
        var world = UiTestWorld.Create();
        // Created first but with the higher order, so its label must come last.
        var overlay = UiTestWorld.Canvas(world, "overlay", sortOrder: 5);
        UiTestWorld.Add<Label>(overlay, "tip", 0f, 0f, 10f, 10f);
        var screen = UiTestWorld.Canvas(world, "screen");
        var header = UiTestWorld.Add<Image>(screen, "header", 0f, 0f, 10f, 10f);
        // A child of the header, so it is drawn right after it and before the header's next
        // sibling.
        UiTestWorld.Add<Label>(header.GameObject, "score", 0f, 0f, 10f, 10f);
        UiTestWorld.Add<Button>(screen, "go", 0f, 0f, 10f, 10f);
        UiTestWorld.Add<Button>(screen, "hidden", 0f, 0f, 10f, 10f).GameObject.SetActive(false);

        var names = world.Ui.BuildDrawOrder().Select(w => w.GameObject.Name);

        Assert.Equal(["header", "score", "go", "tip"], names);
    }

    // One canvas per sort order, in scene order, each with one label: the labels come in the stable sort of the orders.
    [Theory]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 5, 0, 5, -1, 0 })]
    [InlineData(new[] { 3, 2, 1, 0, -1 })]
    [InlineData(new[] { 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, -3 })]
    public void Canvases_draw_by_sort_order_and_ties_in_scene_order(int[] sortOrders)
    {
        var world = UiTestWorld.Create();
        for (var i = 0; i < sortOrders.Length; i++) UiTestWorld.Add<Label>(UiTestWorld.Canvas(world, $"canvas {i}", sortOrders[i]), $"{i}", 0f, 0f, 10f, 10f);
        // Each label is named after its canvas's index. LINQ's OrderBy is stable, so ties keep
        // scene order: 5, 0, 5, −1, 0 gives 3, 1, 4, 0, 2. The long run of zeros in the last case
        // would expose an unstable sort.
        var expected = sortOrders.Select((order, i) => (order, i)).OrderBy(t => t.order).Select(t => $"{t.i}").ToArray();

        Assert.Equal(expected, world.Ui.BuildDrawOrder().Select(w => w.GameObject.Name));
        // Built again from the same scene, the order is the same.
        Assert.Equal(expected, world.Ui.BuildDrawOrder().Select(w => w.GameObject.Name));
    }

    /// <summary>
    /// The names must match those in the InlineData of the hit test. An unknown one throws, so a
    /// misspelt scene cannot pass as an empty one.
    /// </summary>
    private static void Build(World world, string scene)
    {
        var canvas = UiTestWorld.Canvas(world, "canvas");
        switch (scene)
        {
            case "later sibling":
                Pair(canvas, canvas);
                break;
            case "child over parent":
                var parent = UiTestWorld.Add<Panel>(canvas, "A", 100f, 100f, 200f, 200f);
                // A child's position counts from its parent's corner, so (0, 0) here lands at
                // (100, 100), the same square as A.
                UiTestWorld.Add<Button>(parent.GameObject, "B", 0f, 0f, 200f, 200f);
                break;
            case "higher canvas created first":
                // The order outweighs creation: the "low" canvas comes later in the scene but
                // keeps the default order, so A stays in front.
                canvas.GetComponent<UiCanvas>()!.SortOrder = 10;
                UiTestWorld.Add<Button>(canvas, "A", 100f, 100f, 200f, 200f);
                UiTestWorld.Add<Button>(UiTestWorld.Canvas(world, "low"), "B", 100f, 100f, 200f, 200f);
                break;
            case "nested canvas below its parent canvas":
                canvas.GetComponent<UiCanvas>()!.SortOrder = 3;
                var nested = canvas.CreateChild("nested");
                // A nested canvas carries its own order, here 1 against the 3 of the canvas it
                // hangs under, so A is expected in front.
                nested.AddComponent<UiCanvas>().SortOrder = 1;
                UiTestWorld.Add<Button>(nested, "B", 100f, 100f, 200f, 200f);
                UiTestWorld.Add<Button>(canvas, "A", 100f, 100f, 200f, 200f);
                break;
            case "top one inactive":
                Pair(canvas, canvas).B.GameObject.SetActive(false);
                break;
            case "top one's widget disabled":
                // Only the component is switched off; its GameObject stays active, unlike in the
                // scene before.
                Pair(canvas, canvas).B.Enabled = false;
                break;
            case "top one in non-interactable group":
                // A group that is not interactable lets the pointer through to A, whereas a single
                // button that is not interactable still blocks it.
                GroupedOnTop(canvas, alpha: 1f, interactable: false);
                break;
            case "top one in group of alpha 0":
                GroupedOnTop(canvas, alpha: 0f, interactable: true);
                break;
            case "top one in faded but interactable group":
                // Nearly invisible still blocks; the scene before shows that alpha 0 does not.
                GroupedOnTop(canvas, alpha: 0.1f, interactable: true);
                break;
            case "label on top does not block":
                UiTestWorld.Add<Button>(canvas, "A", 100f, 100f, 200f, 200f);
                UiTestWorld.Add<Label>(canvas, "B", 100f, 100f, 200f, 200f);
                break;
            case "non-interactable button still blocks":
                Pair(canvas, canvas).B.Interactable = false;
                break;
            case "both moved away":
                var (a, b) = Pair(canvas, canvas);
                // Both now cover (500, 500)–(700, 700), so nothing is left under (200, 200).
                a.Offset = b.Offset = new Vector2(500f, 500f);
                break;
            default:
                throw new ArgumentException(scene);
        }
    }

    /// <summary>
    /// Tuple elements are evaluated from left to right, so A is created first. Under a shared
    /// parent, B is then the later sibling and lies on top.
    /// </summary>
    private static (Button A, Button B) Pair(GameObject parentOfA, GameObject parentOfB) =>
        (UiTestWorld.Add<Button>(parentOfA, "A", 100f, 100f, 200f, 200f), UiTestWorld.Add<Button>(parentOfB, "B", 100f, 100f, 200f, 200f));

    // B lies above A, inside a group two levels up, so the walk up the hierarchy is what is tested.
    private static void GroupedOnTop(GameObject canvas, float alpha, bool interactable)
    {
        // Must come before the group is created, since later siblings lie in front.
        UiTestWorld.Add<Button>(canvas, "A", 100f, 100f, 200f, 200f);
        var holder = canvas.CreateChild("group");
        var group = holder.AddComponent<GroupOpacity>();
        group.Alpha = alpha;
        group.Interactable = interactable;
        UiTestWorld.Add<Button>(holder.CreateChild("inner"), "B", 100f, 100f, 200f, 200f);
    }
}
