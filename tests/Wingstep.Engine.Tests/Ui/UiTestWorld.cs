using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

/// <summary>A world whose window is the reference size, so window and reference pixels coincide.</summary>
internal static class UiTestWorld
{
    public static World Create() => new() { Screen = new ScreenSize(1080, 1920) };

    public static GameObject Canvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.Create(name);
        obj.AddComponent<UiCanvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>A widget with its top left corner at (x, y) of its parent rectangle.</summary>
    public static T Add<T>(GameObject parent, string name, float x, float y, float width, float height) where T : Widget, new()
    {
        var widget = parent.CreateChild(name).AddComponent<T>();
        widget.Anchor = Vector2.Zero;
        widget.Pivot = Vector2.Zero;
        widget.Offset = new Vector2(x, y);
        widget.Size = new Vector2(width, height);
        return widget;
    }

    public static void Pointer(World world, float x, float y, bool held) =>
        world.Step(1f / 60f, new InputSample(new Vector2(x, y), held));

    public static void Tap(World world, float x, float y)
    {
        Pointer(world, x, y, held: true);
        Pointer(world, x, y, held: false);
    }
}
