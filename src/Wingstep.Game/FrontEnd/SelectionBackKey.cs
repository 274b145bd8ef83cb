using Wingstep.Engine.Core;

namespace Wingstep.Game.FrontEnd;

/// <summary>The back key (Escape) leaves the selection scene as its back control does.</summary>
internal sealed class SelectionBackKey : Component
{
    public CharacterScroller scroller = null!;

    protected override void OnUpdate()
    {
        if (Input.BackPressed) scroller.Exit();
    }
}
