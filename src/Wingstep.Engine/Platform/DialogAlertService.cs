using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Platform;

/// <summary>
/// Alerts as an in-game modal dialog made of widgets: a dimmed backdrop that takes every press, a card with the
/// title, the message and one button per choice. Each dialog is a UI tree of its own above everything else, the
/// platform's screens included (a newer one over an older one), and survives scene loads until answered; the back
/// key presses its last button, the cancel of a choice. A button's object is named after
/// its text, so a script can press it by name.
/// </summary>
public sealed class DialogAlertService(World world) : IAlertService
{
    public const string DialogName = "AlertDialog";

    // Above everything else drawn, the platform's own screens (a leaderboard, a rating dialog) included: an alert is
    // what the player must answer first.
    private const int FirstSortOrder = 30_000;

    private static readonly Color Backdrop = new(0.02f, 0.05f, 0.12f, 0.6f);
    private static readonly Color Card = new(1f, 1f, 1f, 0.97f);
    private static readonly Color Ink = new(0.15f, 0.2f, 0.32f);
    private static readonly Color FirstButton = new(0.22f, 0.62f, 0.95f);
    private static readonly Color OtherButton = new(0.62f, 0.68f, 0.78f);

    private readonly List<GameObject> _open = [];
    private readonly Dictionary<GameObject, Action> _cancels = [];
    private int _shown;

    /// <summary>Dialogs waiting for an answer, oldest first.</summary>
    public IReadOnlyList<GameObject> Open => _open;

    public bool ShowAlert(string title, string message, string button, Action? onClosed = null) =>
        Show(title, message, [button], onClosed is null ? null : _ => onClosed());

    public bool ShowChoice(string title, string message, string firstButton, string secondButton, Action<int>? onClosed = null) =>
        Show(title, message, [firstButton, secondButton], onClosed);

    private bool Show(string title, string message, string[] buttons, Action<int>? onClosed)
    {
        var root = world.Create(DialogName);
        root.AddComponent<UiCanvas>().SortOrder = FirstSortOrder + _shown++;
        world.KeepAcrossLoads(root);
        var backdrop = root.AddComponent<Panel>();
        backdrop.Stretch = true;
        backdrop.Color = Backdrop;
        backdrop.Modal = true;

        var card = root.CreateChild("Card").AddComponent<Image>();
        card.Size = new Vector2(860f, 560f);
        card.CornerRadius = 48f;
        card.Color = Card;
        AddLabel(card.GameObject, "Title", title, 76f, new Vector2(0.5f, 0.2f));
        AddLabel(card.GameObject, "Message", message, 52f, new Vector2(0.5f, 0.47f));

        var width = (card.Size.X - 80f - 40f * (buttons.Length - 1)) / buttons.Length;
        Button? last = null;
        for (var i = 0; i < buttons.Length; i++)
        {
            var index = i;
            var button = card.GameObject.CreateChild(buttons[i]).AddComponent<Button>();
            button.Anchor = new Vector2(0f, 1f);
            button.Pivot = new Vector2(0f, 1f);
            button.Offset = new Vector2(40f + i * (width + 40f), -40f);
            button.Size = new Vector2(width, 140f);
            button.CornerRadius = 70f;
            button.Color = i == 0 ? FirstButton : OtherButton;
            AddLabel(button.GameObject, "Text", buttons[i], 60f, new Vector2(0.5f, 0.5f), Color.White).Size = button.Size;
            button.AddListener(() => Close(root, index, onClosed));
            last = button;
        }
        var cancel = buttons.Length - 1;
        _cancels[root] = () => Close(root, cancel, onClosed);
        root.AddComponent<PopupBackKey>().close = last!;
        _open.Add(root);
        return true;
    }

    public bool Dismiss()
    {
        if (_open.Count == 0) return false;
        _cancels[_open[^1]]();
        return true;
    }

    private void Close(GameObject dialog, int index, Action<int>? onClosed)
    {
        if (!_open.Remove(dialog)) return;
        _cancels.Remove(dialog);
        world.DestroyImmediate(dialog);
        onClosed?.Invoke(index);
    }

    private static Label AddLabel(GameObject parent, string name, string text, float size, Vector2 anchor, Color? color = null)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Anchor = anchor;
        label.Size = new Vector2(780f, size * 2.4f);
        label.Color = color ?? Ink;
        return label;
    }
}
