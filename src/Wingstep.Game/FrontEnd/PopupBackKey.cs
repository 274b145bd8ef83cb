using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.FrontEnd;

/// <summary>
/// On a popup's root: the back key presses the popup's close control, so Escape closes what is open before it asks
/// whether to leave the game.
/// </summary>
internal sealed class PopupBackKey : Component
{
    public Button close = null!;

    /// <summary>
    /// Presses the close control of the topmost popup that dims the screen; false when the topmost dimmed screen is
    /// no popup (the game-over backdrop) or nothing dims it. A popup whose close control is hidden for now (the
    /// reward still counting) takes the press and stays open.
    /// </summary>
    public static bool CloseTopmost(World world)
    {
        var order = world.Ui.BuildDrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (!order[i].Modal) continue;
            for (var o = order[i].GameObject; o is not null; o = o.Parent)
            {
                if (o.GetComponent<PopupBackKey>() is not { } popup) continue;
                if (popup.close.GameObject.ActiveInHierarchy && popup.close.Interactable) popup.close.Click();
                return true;
            }
            return false;
        }
        return false;
    }
}
