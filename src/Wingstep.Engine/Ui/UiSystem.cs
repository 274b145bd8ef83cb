using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;

namespace Wingstep.Engine.Ui;

/// <summary>
/// The widget tree as a whole: the order widgets draw in, hit testing and clicks (run right after input is
/// sampled), the pointer in reference pixels, and the mapping between window and reference pixels. The reference
/// screen is scaled uniformly to fit the window and centred in it.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>
    /// How far, in reference pixels, a press may wander from where it went down and still click: a finger or a
    /// mouse shakes a little in a tap, while a press that travelled further was a swipe.
    /// </summary>
    public const float ClickSlop = 24f;

    private readonly World _world;
    // An array with a count, sorted by hand: a list of this struct and its sort would be compiled on first use,
    // in the first frame, as the precompiled image cannot hold the collections' code over this assembly's types.
    private Tree[] _trees = new Tree[16];
    private int _treeCount;
    private readonly List<Widget> _drawOrder = [];
    private Button? _pressedButton;
    // The modal widgets that show (active and enabled): few, and asked about every frame, so kept rather than searched.
    private readonly List<Widget> _modals = [];

    internal UiSystem(World world) => _world = world;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => MathF.Min(_world.Screen.Width / ReferenceWidth, _world.Screen.Height / ReferenceHeight);

    /// <summary>Window position of the reference screen's top left corner (the bars left and right or above and below).</summary>
    public Vector2 Origin => new((_world.Screen.Width - ReferenceWidth * Scale) / 2f, (_world.Screen.Height - ReferenceHeight * Scale) / 2f);

    /// <summary>The pointer of this frame in reference pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the last pointer press went down, in reference pixels; with <see cref="PointerPosition"/> it gives a drag.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>How far the held pointer has moved since it went down, in reference pixels; zero when not held.</summary>
    public Vector2 DragDelta => _world.Input.PointerHeld ? PointerPosition - PressPosition : Vector2.Zero;

    /// <summary>
    /// The button the held pointer went down on and that its release will click, for a pressed look; none once the
    /// press became a drag.
    /// </summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>
    /// Takes the current press as a drag of the caller's (a carousel that scrolls with it): its release then clicks
    /// nothing, wherever it ends.
    /// </summary>
    public void TakeDrag() => _pressedButton = null;

    // A minimised window has no size; the pointer then stays at the reference origin instead of becoming NaN.
    public Vector2 WindowToReference(Vector2 window) => Scale > 0f ? (window - Origin) / Scale : Vector2.Zero;

    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale + Origin;

    /// <summary>The whole window in reference pixels: wider than the reference screen in a wide window, taller in a narrow one.</summary>
    public UiRect WindowArea
    {
        get
        {
            var topLeft = WindowToReference(Vector2.Zero);
            var bottomRight = WindowToReference(new Vector2(_world.Screen.Width, _world.Screen.Height));
            return new UiRect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        }
    }

    /// <summary>Whether a modal widget shows: a dialog or a dimmed popup holds the window.</summary>
    public bool ModalShown => _modals.Count > 0;

    /// <summary>
    /// The root object of the topmost tree (by canvas sort order) that holds a modal widget now showing, so a caller
    /// can tell whose screen holds the window; null when none shows.
    /// </summary>
    public GameObject? TopmostModalRoot
    {
        get
        {
            GameObject? top = null;
            var topOrder = int.MinValue;
            for (var i = 0; i < _modals.Count; i++)
            {
                int? order = null;
                var root = _modals[i].GameObject;
                for (var o = root; o is not null; o = o.Parent)
                {
                    if (order is null && o.GetComponent<UiCanvas>() is { } canvas) order = canvas.SortOrder;
                    root = o;
                }
                if ((order ?? 0) < topOrder) continue;
                topOrder = order ?? 0;
                top = root;
            }
            return top;
        }
    }

    /// <summary>Where a widget draws and takes the pointer: its rectangle, or the whole window for a modal one or one that covers it.</summary>
    public UiRect AreaOf(Widget widget) => widget.Modal || widget.CoversWindow ? WindowArea : widget.Rect;

    public UiRect ReferenceToWindow(UiRect rect)
    {
        var topLeft = ReferenceToWindow(rect.Position);
        return new UiRect(topLeft.X, topLeft.Y, rect.Width * Scale, rect.Height * Scale);
    }

    /// <summary>
    /// Every active widget, back to front: trees by ascending canvas sort order (ties in scene order), then
    /// depth-first in hierarchy order, so later siblings draw over earlier ones and children over parents.
    /// The list is rebuilt by each call and reused; hold it no longer than the frame.
    /// </summary>
    public IReadOnlyList<Widget> BuildDrawOrder()
    {
        _treeCount = 0;
        _drawOrder.Clear();
        var roots = _world.Roots;
        for (var i = 0; i < roots.Count; i++) CollectTrees(roots[i], isTreeRoot: true);
        SortTrees();
        for (var i = 0; i < _treeCount; i++) CollectWidgets(_trees[i].Root, _trees[i].Root);
        // The trees hold objects that may be destroyed before the next call.
        Array.Clear(_trees, 0, _treeCount);
        return _drawOrder;
    }

    /// <summary>The topmost active widget that blocks the pointer at a reference point and whose groups let the pointer through.</summary>
    public Widget? HitTest(Vector2 reference)
    {
        BuildDrawOrder();
        return TopmostAt(reference);
    }

    // Every root object is a tree of its own when the draw order is built.
    internal void EnsureTreeRoom(int roots)
    {
        if (roots > _trees.Length) Grow(roots);
    }

    internal void TrackModal(Widget widget, bool shown)
    {
        if (!shown) _modals.Remove(widget);
        else if (!_modals.Contains(widget)) _modals.Add(widget);
    }

    internal void HandlePointer(InputState input)
    {
        PointerPosition = WindowToReference(input.PointerPosition);
        if (_pressedButton is not null && Vector2.DistanceSquared(PointerPosition, PressPosition) > ClickSlop * ClickSlop) TakeDrag();
        if (input.TapPressed && ModalShown) input.PressedOverUi = true;
        if (!input.PointerPressed && !input.PointerReleased) return;

        BuildDrawOrder();
        var hit = TopmostAt(PointerPosition);
        if (input.PointerPressed)
        {
            PressPosition = PointerPosition;
            input.PressedOverUi = hit is not null;
            _pressedButton = hit is Button { Interactable: true } button ? button : null;
            return;
        }

        var pressed = _pressedButton;
        _pressedButton = null;
        if (pressed is not null && ReferenceEquals(hit, pressed) && pressed.Interactable) pressed.Click();
    }

    /// <summary>
    /// The back key on what dims the window: presses the close control of the topmost modal widget's popup (the
    /// <see cref="PopupBackKey"/> on it or on an object above it) and returns true. False when nothing modal shows
    /// or the topmost modal widget belongs to no popup (a backdrop of a screen). A popup whose close control is
    /// hidden or not interactable for now (a reward still counting) takes the key and stays open, and so does a
    /// platform's screen without one: the key is the platform's to answer, never the game's.
    /// </summary>
    public bool PressBack()
    {
        BuildDrawOrder();
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            if (!_drawOrder[i].Modal) continue;
            for (var o = _drawOrder[i].GameObject; o is not null; o = o.Parent)
            {
                if (o.GetComponent<PopupBackKey>() is not { } popup) continue;
                if (popup.close.GameObject.ActiveInHierarchy && popup.close.Interactable) popup.close.Click();
                return true;
            }
            return TopmostModalRoot is { Tag: World.PlatformScreenTag };
        }
        return false;
    }

    /// <summary>The topmost widget that takes the pointer at a reference point, in the order the last <see cref="BuildDrawOrder"/> built.</summary>
    public Widget? TopmostInDrawOrder(Vector2 reference) => TopmostAt(reference);

    private Widget? TopmostAt(Vector2 reference)
    {
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var widget = _drawOrder[i];
            if ((widget.BlocksPointer || widget.Modal) && AreaOf(widget).Contains(reference) && widget.GroupsLetPointerThrough) return widget;
        }
        return null;
    }

    private void CollectTrees(GameObject obj, bool isTreeRoot)
    {
        if (!obj.ActiveSelf) return;
        var canvas = obj.GetComponent<UiCanvas>();
        if (isTreeRoot || canvas is not null)
        {
            if (_treeCount == _trees.Length) Grow(_treeCount + 1);
            _trees[_treeCount] = new Tree(obj, canvas?.SortOrder ?? 0);
            _treeCount++;
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) CollectTrees(children[i], isTreeRoot: false);
    }

    private void Grow(int atLeast)
    {
        var grown = new Tree[Math.Max(atLeast, _trees.Length * 2)];
        Array.Copy(_trees, grown, _treeCount);
        _trees = grown;
    }

    // By ascending sort order, and stable, so ties keep scene order. Insertion: the trees come in scene order and
    // all but a few canvases share one sort order, so it is close to a single pass.
    private void SortTrees()
    {
        for (var i = 1; i < _treeCount; i++)
        {
            var tree = _trees[i];
            var j = i - 1;
            for (; j >= 0 && _trees[j].SortOrder > tree.SortOrder; j--) _trees[j + 1] = _trees[j];
            _trees[j + 1] = tree;
        }
    }

    // A nested canvas is a tree of its own, drawn in its own turn.
    private void CollectWidgets(GameObject obj, GameObject treeRoot)
    {
        if (!obj.ActiveSelf) return;
        if (!ReferenceEquals(obj, treeRoot) && obj.GetComponent<UiCanvas>() is not null) return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget { IsActiveAndEnabled: true } widget) _drawOrder.Add(widget);
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) CollectWidgets(children[i], treeRoot);
    }

    private readonly record struct Tree(GameObject Root, int SortOrder);
}
