using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.FrontEnd;

namespace Wingstep.Game.Scenes;

/// <summary>The few widget shapes the game's screens are made of, in the portrait reference layout (1080×1920).</summary>
public static class UiKit
{
    /// <summary>A widget filling its parent that only groups others, so a whole screen element shows and hides as one.</summary>
    public static GameObject Group(GameObject parent, string name)
    {
        var group = parent.CreateChild(name);
        group.AddComponent<Widget>().Stretch = true;
        return group;
    }

    /// <summary>
    /// A backdrop filling the screen that dims what is behind it and takes every press on it, the keyboard's tap
    /// included: nothing behind a dimmed popup starts a game or jumps.
    /// </summary>
    public static GameObject Dimmer(GameObject parent, string name)
    {
        var dim = parent.CreateChild(name);
        var panel = dim.AddComponent<Panel>();
        panel.Stretch = true;
        panel.Color = Palette.UiDim;
        panel.Modal = true;
        return dim;
    }

    public static Label Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Color color, float width = 1000f)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Anchor = anchor;
        label.Offset = offset;
        label.Size = new Vector2(width, size * 1.3f);
        label.Color = color;
        return label;
    }

    /// <summary>White text with a dark outline: readable over the sky and over white clouds alike.</summary>
    public static Label Outlined(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, float width = 1000f)
    {
        var label = Text(parent, name, text, size, anchor, offset, Palette.UiText, width);
        label.OutlineColor = Palette.UiOutline;
        label.OutlineWidth = MathF.Max(3f, size * 0.06f);
        return label;
    }

    public static Image Box(GameObject parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Color color, float radius)
    {
        var image = parent.CreateChild(name).AddComponent<Image>();
        image.Size = size;
        image.Anchor = anchor;
        image.Offset = offset;
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Image Icon(GameObject parent, string name, string icon, float size, Vector2 anchor, Vector2 offset, Color color)
    {
        var image = Box(parent, name, new Vector2(size), anchor, offset, color, 0f);
        image.Icon = icon;
        return image;
    }

    /// <summary>
    /// A rounded button with an optional icon on its left and a caption; every press plays the click sound first.
    /// Without <paramref name="onClick"/> its owner binds it later.
    /// The caption is the button's first child when there is one, the icon the next.
    /// </summary>
    public static Button Button(GameObject parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Color color,
        string? caption, string? icon, Action? onClick, float fontSize = 60f)
    {
        var button = parent.CreateChild(name).AddComponent<Button>();
        button.Size = size;
        button.Anchor = anchor;
        button.Offset = offset;
        button.Color = color;
        button.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
        var iconSize = MathF.Min(size.Y * 0.55f, 90f);
        if (caption is not null)
        {
            var shift = icon is null ? 0f : iconSize * 0.55f;
            var label = Outlined(button.GameObject, "Caption", caption, fontSize, new Vector2(0.5f, 0.5f), new Vector2(shift, 0f), size.X - 40f);
            label.OutlineWidth = 3f;
        }
        if (icon is not null)
        {
            var x = caption is null ? 0f : -size.X / 2f + size.Y * 0.55f;
            Icon(button.GameObject, "Icon", icon, iconSize, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), Palette.UiText);
        }
        button.AddListener(Utilities.ButtonClickSound);
        if (onClick is not null) button.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded white card in the middle of the screen, for a popup's content.</summary>
    public static Image Card(GameObject parent, string name, Vector2 size, float centreY = 0.5f) =>
        Box(parent, name, size, new Vector2(0.5f, centreY), Vector2.Zero, Palette.UiCard, 56f);

    /// <summary>A round close button in a card's top right corner; the back key presses it too while the card's popup shows.</summary>
    public static Button CloseButton(GameObject card, string name, Action onClick)
    {
        var close = Button(card, name, new Vector2(110f, 110f), new Vector2(1f, 0f), new Vector2(-30f, 30f), Palette.UiGrey, null, "close", onClick);
        close.Pivot = new Vector2(1f, 0f);
        card.Parent!.AddComponent<PopupBackKey>().close = close;
        return close;
    }
}
