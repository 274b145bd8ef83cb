using Wingstep.Engine.Core;

namespace Wingstep.Engine.Ui;

/// <summary>Fades a widget and everything under it; below <see cref="Interactable"/> it also ignores the pointer.</summary>
public sealed class GroupOpacity : Component
{
    /// <summary>0 transparent to 1 opaque.</summary>
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;
}
