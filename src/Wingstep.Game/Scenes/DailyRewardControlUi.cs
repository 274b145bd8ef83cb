using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.FrontEnd;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>The start screen's daily reward control: a gift and either "FREE COINS!" or the time left; a press takes the reward.</summary>
internal static class DailyRewardControlUi
{
    public const string ButtonName = "dailyRewardBtn";

    public static Button Build(GameObject parent, UIManager screens, Vector2 anchor)
    {
        var button = Button(parent, ButtonName, new Vector2(560f, 130f), anchor, Vector2.Zero, Palette.UiHeart, "", "gift", screens.GrabDailyReward, 52f);
        var view = button.GameObject.AddComponent<DailyRewardView>();
        view.caption = button.GameObject.FindChild("Caption")!.RequireComponent<Label>();
        view.face = button;
        return button;
    }
}
