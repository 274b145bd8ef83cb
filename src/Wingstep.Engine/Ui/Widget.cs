using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Ui;

/// <summary>
/// A rectangle of the UI tree, laid out in reference pixels inside its parent widget's rectangle (or the whole
/// reference screen). Widgets are game objects, so showing and hiding one is activating its object.
/// The x and y of the object's local scale scale the widget about its pivot, together with everything under it
/// (so an animator can pulse a label); the local position is not used, <see cref="Offset"/> places the widget.
/// </summary>
public class Widget : Component
{
    private bool _modal;

    /// <summary>Point of the parent rectangle the widget hangs on: (0, 0) top left, (1, 1) bottom right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of the widget placed on the anchor, same convention.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset from the anchor in reference pixels, y down.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>
    /// Fills the parent rectangle instead of using <see cref="Size"/> and <see cref="Anchor"/>; <see cref="Offset"/>
    /// still shifts it and <see cref="Pivot"/> is the centre of its own scale.
    /// </summary>
    public bool Stretch { get; set; }

    /// <summary>
    /// Draws over the whole window whatever its rectangle, the bars beside or above the reference screen included,
    /// without taking presses or holding anything (a flash over the world); a <see cref="Modal"/> widget covers it too.
    /// </summary>
    public bool CoversWindow { get; set; }

    /// <summary>Whether a pointer press on it stops there (buttons, panels that block what is behind).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// A modal widget (a dialog's backdrop) covers the whole window whatever its rectangle, the bars beside or above
    /// the reference screen included: it draws over all of it and takes every press anywhere. While one shows,
    /// keyboard taps count as pressed over the UI too, so nothing behind the dialog takes them.
    /// </summary>
    public bool Modal
    {
        get => _modal;
        set
        {
            _modal = value;
            if (EnabledState) World.Ui.TrackModal(this, value);
        }
    }

    /// <summary>The laid-out rectangle in reference pixels.</summary>
    public UiRect Rect => Layout(out _);

    /// <summary>The scale of this widget and every widget above it, which a renderer applies to text sizes too.</summary>
    public Vector2 LayoutScale
    {
        get
        {
            Layout(out var scale);
            return scale;
        }
    }

    /// <summary>Product of every group opacity above and on this widget, each clamped to [0, 1].</summary>
    public float EffectiveOpacity
    {
        get
        {
            var opacity = 1f;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var components = o.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is GroupOpacity { Enabled: true, IsDestroyed: false } group) opacity *= Math.Clamp(group.Alpha, 0f, 1f);
                }
            }
            return opacity;
        }
    }

    /// <summary>
    /// Whether the pointer can reach it: no group on the way up is non-interactable or fully transparent.
    /// Activity is the caller's check.
    /// </summary>
    internal bool GroupsLetPointerThrough
    {
        get
        {
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var components = o.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is GroupOpacity { Enabled: true, IsDestroyed: false } group && (!group.Interactable || group.Alpha <= 0f)) return false;
                }
            }
            return true;
        }
    }

    protected internal override void OnEnabled()
    {
        if (_modal) World.Ui.TrackModal(this, shown: true);
    }

    protected internal override void OnDisabled()
    {
        if (_modal) World.Ui.TrackModal(this, shown: false);
    }

    /// <summary>The rectangle and the scale accumulated from this widget and the widgets above it.</summary>
    /// <remarks>An out parameter rather than a tuple, whose code would be compiled at run time in the first frame.</remarks>
    private UiRect Layout(out Vector2 scale)
    {
        var parentScale = Vector2.One;
        var parent = ParentWidget() is { } p ? p.Layout(out parentScale) : UiRect.ReferenceScreen;
        var ownScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var size = Stretch ? parent.Size * ownScale : Size * parentScale * ownScale;
        var anchor = parent.Position + (Stretch ? Pivot : Anchor) * parent.Size + Offset * parentScale;
        var position = anchor - Pivot * size;
        scale = parentScale * ownScale;
        return new UiRect(position.X, position.Y, size.X, size.Y);
    }

    // The nearest widget on an ancestor object, stopping at a canvas: a canvas starts a tree of its own.
    private Widget? ParentWidget()
    {
        if (GameObject.GetComponent<UiCanvas>() is not null) return null;
        for (var o = GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Widget>() is { } widget) return widget;
            if (o.GetComponent<UiCanvas>() is not null) return null;
        }
        return null;
    }
}
