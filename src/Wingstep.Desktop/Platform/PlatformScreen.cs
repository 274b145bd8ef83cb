using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// A screen of the desktop's platform services (rating dialog, leaderboard, achievements, purchase sheet), drawn in
/// the game as widgets: a dimmed backdrop that takes every press, and a card with a title. It is a UI tree of its
/// own above the game's and survives scene loads until closed. Buttons are named, so a script can press them.
/// </summary>
public sealed class PlatformScreen
{
    // Above the game's own trees; the alerts the game raises draw above this, as they must be answered first.
    private const int SortOrder = 20_000;

    public static readonly Color Ink = Color.FromBytes(34, 52, 86);
    public static readonly Color Muted = Color.FromBytes(120, 136, 160);
    public static readonly Color Primary = Color.FromBytes(40, 150, 110);
    public static readonly Color Secondary = Color.FromBytes(150, 162, 182);
    public static readonly Color Row = Color.FromBytes(238, 243, 250);
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);

    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.1f, 0.62f);
    private static readonly Color CardColor = Color.FromBytes(252, 253, 255);

    private readonly World _world;

    public PlatformScreen(World world, string name, string title, Vector2 cardSize)
    {
        _world = world;
        Root = world.Create(name);
        // The platform's, not the game's: a recording of the run leaves the presses made here out.
        Root.Tag = World.PlatformScreenTag;
        Root.AddComponent<UiCanvas>().SortOrder = SortOrder;
        world.KeepAcrossLoads(Root);
        var backdrop = Root.AddComponent<Panel>();
        backdrop.Stretch = true;
        backdrop.Color = Backdrop;
        backdrop.Modal = true;

        var card = Root.CreateChild("Card").AddComponent<Image>();
        card.Size = cardSize;
        card.CornerRadius = 48f;
        card.Color = CardColor;
        Card = card.GameObject;
        AddLabel(Card, "Title", title, 72f, new Vector2(0f, 90f), Ink);
    }

    public GameObject Root { get; }

    public GameObject Card { get; }

    public bool IsOpen => Root.Exists;

    public void Close()
    {
        if (Root.Exists) _world.DestroyImmediate(Root);
    }

    /// <summary>A label centred across its parent, <paramref name="offset"/> from the parent's top centre.</summary>
    public static Label AddLabel(GameObject parent, string name, string text, float size, Vector2 offset, Color color, float width = 780f)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Anchor = new Vector2(0.5f, 0f);
        label.Offset = offset;
        label.Size = new Vector2(width, size * 1.3f);
        return label;
    }

    /// <summary>A button with its text; <paramref name="offset"/> places its centre from the card's bottom centre.</summary>
    public Button AddButton(string name, string text, Vector2 offset, Vector2 size, Color color, Action onClick)
    {
        var button = Card.CreateChild(name).AddComponent<Button>();
        button.Anchor = new Vector2(0.5f, 1f);
        button.Offset = offset;
        button.Size = size;
        button.Color = color;
        button.CornerRadius = size.Y / 2f;
        var label = button.GameObject.CreateChild("Text").AddComponent<Label>();
        label.Text = text;
        label.FontSize = 56f;
        label.Size = size;
        label.Color = Color.White;
        button.AddListener(onClick);
        return button;
    }

    /// <summary>The back key presses <paramref name="button"/> while this screen is the topmost thing over the game.</summary>
    public void PressOnBack(Button button) => Root.AddComponent<PopupBackKey>().close = button;

    /// <summary>A row band across the card at <paramref name="top"/> reference pixels from the card's top.</summary>
    public GameObject AddRow(string name, float top, float height)
    {
        var row = Card.CreateChild(name).AddComponent<Image>();
        row.Anchor = new Vector2(0.5f, 0f);
        row.Pivot = new Vector2(0.5f, 0f);
        row.Offset = new Vector2(0f, top);
        row.Size = new Vector2(780f, height);
        row.CornerRadius = 24f;
        row.Color = Row;
        return row.GameObject;
    }

    /// <summary>Text in a row, left or right aligned with a margin, vertically centred.</summary>
    public static Label AddRowText(GameObject row, string name, string text, float size, Color color, bool right, float margin = 36f)
    {
        var label = row.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Anchor = new Vector2(right ? 1f : 0f, 0.5f);
        label.Pivot = new Vector2(right ? 1f : 0f, 0.5f);
        label.Offset = new Vector2(right ? -margin : margin, 0f);
        label.Size = new Vector2(520f, size * 1.3f);
        label.Alignment = right ? TextAlignment.Right : TextAlignment.Left;
        return label;
    }
}
