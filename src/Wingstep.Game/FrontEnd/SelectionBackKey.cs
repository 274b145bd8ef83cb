using Wingstep.Engine.Core;

namespace Wingstep.Game.FrontEnd;

/// <summary>
/// The back key (Escape) leaves the selection scene as its back control does, once no alert, popup or platform
/// screen is open over it to close first.
/// </summary>
internal sealed class SelectionBackKey : Component
{
    public CharacterScroller scroller = null!;

    protected override void OnUpdate()
    {
        if (Input.BackPressed && !World.Platform.Alerts.Dismiss() && !World.Ui.PressBack()) scroller.Exit();
    }
}
