using System.Numerics;
using Wingstep.Desktop.Rendering;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Tests.Rendering;

/// <summary>The scene is left undrawn only when the UI paints over every pixel of the window.</summary>
public sealed class SceneCoverTests
{
    public static TheoryData<string, Action<Widget>, bool> Covers => new()
    {
        { "opaque box over the window", _ => { }, true },
        { "see-through colour", w => ((Image)w).Color = new Color(0.2f, 0.4f, 0.9f, 0.95f), false },
        { "faded group", w => w.GameObject.AddComponent<GroupOpacity>().Alpha = 0.99f, false },
        { "rounded corners", w => ((Image)w).CornerRadius = 8f, false },
        { "an icon, which has holes", w => ((Image)w).Icon = "coin", false },
        { "a pixel short", w => w.Size = new Vector2(1080f, 1919f), false },
        { "hidden", w => w.GameObject.SetActive(false), false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_box_hides_the_scene_only_when_it_is_opaque_square_and_covers_the_window(string what, Action<Widget> change, bool hides)
    {
        // A window of another shape than the reference, so the mapping to window pixels counts too.
        var world = new World { Screen = new ScreenSize(540, 960) };
        var canvas = world.Create("canvas");
        canvas.AddComponent<UiCanvas>();
        var cover = canvas.CreateChild("cover").AddComponent<Image>();
        cover.Anchor = Vector2.Zero;
        cover.Pivot = Vector2.Zero;
        cover.Size = new Vector2(1080f, 1920f);
        cover.Color = new Color(0.2f, 0.4f, 0.9f, 1f);
        change(cover);

        Assert.True(UiRenderer.HidesScene(world) == hides, what);
    }
}
