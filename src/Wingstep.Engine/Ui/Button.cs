using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Ui;

/// <summary>A widget that calls its listeners when pressed and released over it.</summary>
public sealed class Button : Widget
{
    public Button() => BlocksPointer = true;

    public Color Color { get; set; } = Color.White;

    public bool Interactable { get; set; } = true;

    public void AddListener(Action listener) => throw new NotImplementedException();

    public void RemoveAllListeners() => throw new NotImplementedException();

    /// <summary>Calls every listener in the order added, as a press would.</summary>
    public void Click() => throw new NotImplementedException();
}
