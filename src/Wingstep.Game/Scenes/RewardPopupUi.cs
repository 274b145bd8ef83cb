using System.Numerics;
using Tamlo;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.FrontEnd;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The daily reward popup over every screen: a dimmed backdrop, the gift box, the light burst, the counted reward
/// with its coin and the congratulation with the button that closes it. Hidden until a reward is taken.
/// </summary>
internal static class RewardPopupUi
{
    private static readonly Vector2 Centre = new(0.5f, 0.42f);

    public static GameObject Build(GameObject parent, UIManager screens)
    {
        var popup = Group(parent, "rewardUI");
        // Nearly opaque: the start screen's title and buttons would otherwise show through the burst and the count.
        Dimmer(popup, "Backdrop").RequireComponent<Panel>().Color = Palette.UiDim.WithAlpha(0.9f);
        var controller = popup.AddComponent<RewardUIController>();

        var sunburst = Icon(popup, "sunburst", "sunburst", 1200f, Centre, Vector2.Zero, Palette.Lemon.WithAlpha(0.28f));
        var spin = sunburst.GameObject.AddComponent<Spinner>();
        spin.axis = Vector3.UnitZ;
        spin.degreesPerSecond = 24f;
        controller.sunburst = sunburst.GameObject;

        controller.animatedGiftBox = Icon(popup, "animatedGiftBox", "gift", 440f, Centre, Vector2.Zero, Palette.UiHeart).GameObject;

        var reward = popup.CreateChild("reward");
        var rewardWidget = reward.AddComponent<Widget>();
        rewardWidget.Anchor = Centre;
        rewardWidget.Size = new Vector2(760f, 320f);
        Icon(reward, "Coin", "coin", 230f, new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), Palette.UiCoin);
        var count = Outlined(reward, "rewardText", "0", 220f, new Vector2(0.5f, 0.5f), new Vector2(175f, 0f), 460f);
        count.Alignment = TextAlignment.Left;
        reward.AddComponent<Animator>().AddClip(new AnimationClip("Reward", 0.6f)
            .AddScaleKey(0f, Vector3.One)
            .AddScaleKey(0.18f, new Vector3(1.35f, 1.35f, 1f))
            .AddScaleKey(0.36f, new Vector3(0.92f, 0.92f, 1f))
            .AddScaleKey(0.6f, Vector3.One));
        controller.reward = reward;
        controller.rewardText = count;

        var congrats = Group(popup, "congratsText");
        Outlined(congrats, "Title", "CONGRATULATIONS!", 96f, new Vector2(0.5f, 0.2f), Vector2.Zero).Color = Palette.UiAccent;
        Outlined(congrats, "Subtitle", "free coins for you", 58f, new Vector2(0.5f, 0.2f), new Vector2(0f, 110f));
        popup.AddComponent<PopupBackKey>().close = Button(congrats, "closeRewardBtn", new Vector2(560f, 170f), new Vector2(0.5f, 0.74f), Vector2.Zero, Palette.UiGo, "COLLECT", null, screens.HideRewardUI, 72f);
        controller.congratsText = congrats;

        popup.SetActive(false);
        return popup;
    }
}
