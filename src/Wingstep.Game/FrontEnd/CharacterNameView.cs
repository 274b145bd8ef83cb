/*
 * Each late update compares the scroller's centred character with the one last shown and rewrites
 * the label only when the object differs; a null character leaves the text as it was.
 */
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.FrontEnd;

/// <summary>Shows the name of the carousel's centred character.</summary>
internal sealed class CharacterNameView : Component
{
    public CharacterScroller scroller = null!;
    public Label label = null!;

    private GameObject? _shown;

    protected override void OnLateUpdate()
    {
        if (scroller.currentCharacter is not { } current || current == _shown) return;
        _shown = current;
        label.Text = current.RequireComponent<Character>().characterName;
    }
}
