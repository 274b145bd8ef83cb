using System.Reflection;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Tracing;

/// <summary>
/// Follows the named elements of the screens (every UI element the screen manager holds, the overlay's shop
/// window and award panel, the heart buy panel) and the labels of score, best score, hearts, gems, coins and the
/// ID, and reports what changed since the last look. An element or label seen for the first time counts as
/// changed from hidden or empty. A freshly loaded scene is first looked at one frame later, once its screens have
/// started and set themselves up; the objects as built are no screen anyone saw.
/// </summary>
internal sealed class ScreenWatch(World world)
{
    private static readonly FieldInfo[] ScreenFields = [.. typeof(UIManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(static f => f.FieldType == typeof(GameObject) || typeof(Widget).IsAssignableFrom(f.FieldType))];

    private readonly Dictionary<GameObject, bool> _shown = [];
    private readonly Dictionary<Label, string> _texts = [];
    private readonly List<GameObject> _elements = [];
    private readonly List<Label> _labels = [];
    private readonly List<GemListener> _gems = [];
    private readonly List<CoinLabel> _coins = [];
    private readonly List<GameObject> _gone = [];
    private UIManager? _screens;

    /// <summary>Calls back for each element shown or hidden and each label whose text changed since the last look.</summary>
    public void Look(Action<string, bool> shown, Action<string, string> label)
    {
        if (_screens is not { Exists: true })
        {
            Collect();
            return;
        }
        foreach (var element in _elements)
        {
            if (!element.Exists) continue;
            var now = element.ActiveSelf;
            if (_shown.TryGetValue(element, out var before) ? before != now : now) shown(element.Name, now);
            _shown[element] = now;
        }
        foreach (var text in _labels)
        {
            if (!text.Exists) continue;
            var now = text.Text;
            if (_texts.TryGetValue(text, out var before) ? !string.Equals(before, now, StringComparison.Ordinal) : now.Length > 0) label(text.GameObject.Name, now);
            _texts[text] = now;
        }
    }

    // The screen manager is new with every load of the game scene, and with it the elements and labels.
    private void Collect()
    {
        _elements.Clear();
        _labels.Clear();
        _screens = world.FindComponent<UIManager>();
        if (_screens is not null)
        {
            foreach (var field in ScreenFields)
            {
                var element = field.GetValue(_screens) switch
                {
                    GameObject o => o,
                    Widget w => w.GameObject,
                    _ => null,
                };
                if (element is not null) _elements.Add(element);
            }
            _labels.Add(_screens.score);
            _labels.Add(_screens.bestScore);
        }
        if (CommonUI.instance is { } overlay)
        {
            if (overlay.shopView.ShopPanel is { } shop) _elements.Add(shop);
            _elements.Add(overlay.awardPanel.GameObject);
            _labels.Add(overlay.ID);
        }
        if (HeartSystem.instance is { } hearts)
        {
            if (hearts.buyPanel is { } panel) _elements.Add(panel);
            _labels.Add(hearts.show);
        }
        _gems.Clear();
        world.FindComponents(_gems);
        foreach (var gem in _gems) _labels.Add(gem.gen);
        _coins.Clear();
        world.FindComponents(_coins);
        foreach (var coin in _coins) _labels.Add(coin.GameObject.RequireComponent<Label>());
        Forget();
    }

    // What the previous scene showed is gone with it; kept objects (the overlay) keep their last state.
    private void Forget()
    {
        _gone.Clear();
        foreach (var element in _shown.Keys) if (!element.Exists) _gone.Add(element);
        foreach (var element in _gone) _shown.Remove(element);
        foreach (var text in _texts.Keys.Where(static l => !l.Exists).ToList()) _texts.Remove(text);
    }
}
