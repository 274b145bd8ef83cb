using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>The small widget pieces the reward popup and the selection scene are put together from.</summary>
internal static class UiParts
{
    private static readonly Color CoinRim = Color.FromBytes(214, 150, 20);

    // A widget filling its parent that only groups others, so a whole element shows and hides as one.
    public static GameObject Group(GameObject parent, string name)
    {
        var group = parent.CreateChild(name);
        group.AddComponent<Widget>().Stretch = true;
        return group;
    }

    public static Label Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Color color)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Anchor = anchor;
        label.Offset = offset;
        label.Size = new Vector2(1000f, size * 1.3f);
        label.Color = color;
        return label;
    }

    public static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 size, Color color, float cornerRadius)
    {
        var image = parent.CreateChild(name).AddComponent<Image>();
        image.Anchor = anchor;
        image.Size = size;
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A rounded button with a caption; the button itself is see-through so that its face keeps the rounding.</summary>
    public static Button PillButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Color face, Color text)
    {
        var buttonObject = parent.CreateChild(name);
        var button = buttonObject.AddComponent<Button>();
        button.Anchor = anchor;
        button.Size = size;
        button.Color = Color.Clear;
        var shade = Box(buttonObject, "Shade", new Vector2(0.5f, 0.5f), size, Palette.UiDark.WithAlpha(0.25f), size.Y / 2f);
        shade.Offset = new Vector2(0f, 10f);
        Box(buttonObject, "Face", new Vector2(0.5f, 0.5f), size, face, size.Y / 2f);
        var label = Text(buttonObject, "Caption", caption, size.Y * 0.42f, new Vector2(0.5f, 0.5f), Vector2.Zero, text);
        label.Size = size;
        return button;
    }

    /// <summary>A gold coin: a rim and a lighter face with a raised mark.</summary>
    public static Image Coin(GameObject parent, string name, Vector2 anchor, Vector2 offset, float diameter)
    {
        var coin = Box(parent, name, anchor, new Vector2(diameter), CoinRim, 0f);
        coin.Offset = offset;
        coin.Icon = "circle";
        var face = Box(coin.GameObject, "Face", new Vector2(0.5f, 0.5f), new Vector2(diameter * 0.76f), Palette.Gold, 0f);
        face.Icon = "circle";
        Box(coin.GameObject, "Mark", new Vector2(0.5f, 0.5f), new Vector2(diameter * 0.16f, diameter * 0.44f), CoinRim, diameter * 0.08f);
        return coin;
    }

    /// <summary>A full-screen dark layer that keeps taps from reaching what lies behind it.</summary>
    public static Image Dim(GameObject parent, string name, float alpha)
    {
        var dim = parent.CreateChild(name).AddComponent<Image>();
        dim.Stretch = true;
        dim.Color = new Color(0.05f, 0.08f, 0.16f, alpha);
        dim.BlocksPointer = true;
        return dim;
    }
}
