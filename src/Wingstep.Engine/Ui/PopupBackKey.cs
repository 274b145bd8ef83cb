using Wingstep.Engine.Core;

namespace Wingstep.Engine.Ui;

/// <summary>
/// On a popup's or a dialog's root, or on its modal backdrop: the control the back key presses while it is the
/// topmost thing that dims the window (<see cref="UiSystem.PressBack"/>), so Escape closes what is open, topmost
/// first, before it asks whether to leave the game.
/// </summary>
public sealed class PopupBackKey : Component
{
    public Button close = null!;
}
