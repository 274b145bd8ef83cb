/*
 * Checks where widgets land in reference pixels and how group opacity combines along the parent
 * chain. Trees are built on the 1080 by 1920 screen of UiTestWorld, properties are set, and Rect
 * or EffectiveOpacity is read without stepping the world, so both must be right before a frame has
 * run. Where a test sets no size, its numbers rest on a new widget being 100 by 100.
 */
using System.Numerics;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

public class WidgetLayoutTests
{
    /// <summary>
    /// The left edge is parent left + anchor × parent width + offset − pivot × own width, and the
    /// top likewise. The third row gives 100 + 400 − 10 − 100 = 390 and 200 + 600 − 20 − 100 = 680.
    /// With stretch the child takes the parent's size, and only the offset moves it: anchor and
    /// pivot drop out.
    /// </summary>
    [Theory]
    // anchor x, y, pivot x, y, offset x, y, stretch → expected rect inside a parent at (100, 200) of 400×600
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, false, 250f, 450f, 100f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, false, 110f, 220f, 100f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, false, 390f, 680f, 100f, 100f)]
    [InlineData(1f, 0f, 1f, 0f, 0f, 0f, false, 400f, 200f, 100f, 100f)]
    [InlineData(0.5f, 1f, 0.5f, 0f, 0f, 0f, false, 250f, 800f, 100f, 100f)]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0f, 0f, true, 100f, 200f, 400f, 600f)]
    [InlineData(0f, 0f, 0.5f, 0.5f, 5f, -5f, true, 105f, 195f, 400f, 600f)]
    public void Child_is_laid_out_in_its_parent_widgets_rect(float ax, float ay, float px, float py, float ox, float oy, bool stretch,
        float x, float y, float width, float height)
    {
        var world = UiTestWorld.Create();
        var parent = UiTestWorld.Add<Image>(UiTestWorld.Canvas(world, "canvas"), "parent", 100f, 200f, 400f, 600f);
        var child = parent.GameObject.CreateChild("child").AddComponent<Label>();
        child.Anchor = new Vector2(ax, ay);
        child.Pivot = new Vector2(px, py);
        child.Offset = new Vector2(ox, oy);
        child.Stretch = stretch;

        Assert.Equal(new UiRect(x, y, width, height), child.Rect);
    }

    [Fact]
    public void Widget_without_parent_widget_uses_the_reference_screen_through_plain_objects()
    {
        var world = UiTestWorld.Create();
        var holder = UiTestWorld.Canvas(world, "canvas").CreateChild("plain holder");
        var bottomRight = holder.CreateChild("badge").AddComponent<Image>();
        bottomRight.Anchor = bottomRight.Pivot = Vector2.One;
        var full = holder.CreateChild("cover").AddComponent<Panel>();
        full.Stretch = true;

        // The holder has no widget, so its children measure against the screen: 1080 − 100 = 980
        // and 1920 − 100 = 1820.
        Assert.Equal(new UiRect(980f, 1820f, 100f, 100f), bottomRight.Rect);
        Assert.Equal(UiRect.ReferenceScreen, full.Rect);
    }

    [Fact]
    public void Nested_stretch_and_anchors_follow_a_moved_parent()
    {
        var world = UiTestWorld.Create();
        var window = UiTestWorld.Add<Panel>(UiTestWorld.Canvas(world, "canvas"), "window", 0f, 0f, 800f, 1000f);
        var body = window.GameObject.CreateChild("body").AddComponent<Image>();
        body.Stretch = true;
        var close = body.GameObject.CreateChild("close").AddComponent<Button>();
        close.Anchor = close.Pivot = new Vector2(1f, 0f);
        close.Size = new Vector2(80f, 80f);

        // The window moves after its descendants are set up, so their rects must follow it through
        // two levels. The button's left edge becomes 140 + 800 − 80 = 860.
        window.Offset = new Vector2(140f, 460f);

        Assert.Equal(new UiRect(140f, 460f, 800f, 1000f), body.Rect);
        Assert.Equal(new UiRect(860f, 460f, 80f, 80f), close.Rect);
    }

    [Fact]
    public void Scale_grows_the_widget_about_its_pivot_and_carries_its_children()
    {
        var world = UiTestWorld.Create();
        var cell = world.Create("cell").AddComponent<Image>();
        cell.Size = new Vector2(200f, 100f);
        cell.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var badge = cell.GameObject.CreateChild("badge").AddComponent<Image>();
        badge.Anchor = badge.Pivot = Vector2.Zero;
        badge.Offset = new Vector2(10f, 10f);
        badge.Size = new Vector2(20f, 20f);

        // Unscaled, the centred cell would start at (440, 910). Doubling about its centre (540,
        // 960) gives (340, 860). The badge's offset and size double too: 340 + 2 × 10 = 360, and
        // 20 becomes 40.
        Assert.Equal(new UiRect(340f, 860f, 400f, 200f), cell.Rect);
        Assert.Equal(new UiRect(360f, 880f, 40f, 40f), badge.Rect);
    }

    /// <summary>
    /// Each alpha is limited to 0..1 before multiplying: 2 and 0.5 give 0.5 rather than 1, and 0.8
    /// and −1 give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, 1f)]
    [InlineData(new[] { 0.5f, 0.5f }, 0.25f)]
    [InlineData(new[] { 0.5f, 1f, 0.4f }, 0.2f)]
    [InlineData(new[] { 2f, 0.5f }, 0.5f)]
    [InlineData(new[] { 0.8f, -1f }, 0f)]
    public void Effective_opacity_is_the_product_of_groups_on_the_widget_and_its_ancestors(float[] alphas, float expected)
    {
        var world = UiTestWorld.Create();
        var obj = world.Create("root");
        foreach (var alpha in alphas)
        {
            obj.AddComponent<GroupOpacity>().Alpha = alpha;
            obj = obj.CreateChild("level");
        }
        var label = obj.AddComponent<Label>();

        Assert.Equal(expected, label.EffectiveOpacity, 5);
    }

    [Fact]
    public void Disabled_group_does_not_fade()
    {
        var world = UiTestWorld.Create();
        var root = world.Create("root");
        root.AddComponent<GroupOpacity>().Alpha = 0.5f;
        var off = root.AddComponent<GroupOpacity>();
        off.Alpha = 0.1f;
        // Two groups share one object; if the disabled one counted, the result would be 0.05.
        off.Enabled = false;
        var image = root.CreateChild("image").AddComponent<Image>();

        Assert.Equal(0.5f, image.EffectiveOpacity, 5);
    }
}
