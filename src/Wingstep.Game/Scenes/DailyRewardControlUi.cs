using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.FrontEnd;

namespace Wingstep.Game.Scenes;

/// <summary>The start screen's daily reward control: a gift and either "FREE COINS" or the time left; a tap takes the reward.</summary>
internal static class DailyRewardControlUi
{
    public const string ButtonName = "dailyRewardBtn";

    public static Button Build(GameObject parent, UIManager screens, Vector2 anchor)
    {
        var size = new Vector2(560f, 140f);
        var button = UiParts.PillButton(parent, ButtonName, "", anchor, size, Color.FromBytes(255, 255, 255, 235), Palette.UiDark);
        var caption = button.GameObject.FindChild("Caption")!.RequireComponent<Label>();
        caption.Offset = new Vector2(50f, 0f);
        caption.FontSize = 56f;
        var gift = UiParts.Box(button.GameObject, "Gift", new Vector2(0f, 0.5f), new Vector2(110f), Color.FromBytes(236, 72, 96), 0f);
        gift.Icon = "gift";
        gift.Offset = new Vector2(85f, -4f);
        var view = button.GameObject.AddComponent<DailyRewardView>();
        view.caption = caption;
        button.AddListener(screens.GrabDailyReward);
        return button;
    }
}
