using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>A widget that calls its listeners when pressed and released over it.</summary>
public sealed class Button : Widget
{
    // Replaced, never changed in place: a click walks the array it started with, so listeners may add or
    // remove listeners (or destroy the button) without breaking that click.
    private Action[] _listeners = [];

    public Button() => BlocksPointer = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>A button that is not interactable still blocks the pointer but does not click.</summary>
    public bool Interactable { get; set; } = true;

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>
    /// Calls every listener in the order added, as a press and release over the button does; it does not check
    /// <see cref="Interactable"/>, so code can click on the player's behalf. A failing listener is logged and the
    /// others still run.
    /// </summary>
    public void Click()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"Click listener of button '{GameObject.Name}' failed: {e}");
            }
        }
    }

    // Listeners are added in code to live objects; a copy of a template starts with none of them.
    protected internal override void OnCopied(Component source) => _listeners = [];
}
