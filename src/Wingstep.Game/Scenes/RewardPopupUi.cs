using System.Numerics;
using Tamlo;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The daily reward popup over every screen: a dimmed backdrop, the gift box, the light burst, the counted reward
/// with its coin and the congratulation with the button that closes it. Hidden until a reward is taken.
/// </summary>
internal static class RewardPopupUi
{
    private static readonly Vector2 Centre = new(0.5f, 0.42f);
    private static readonly Color GiftRed = Color.FromBytes(236, 72, 96);

    public static GameObject Build(GameObject parent, UIManager screens)
    {
        var popup = UiParts.Group(parent, "rewardUI");
        UiParts.Dim(popup, "Backdrop", 0.8f);
        var controller = popup.AddComponent<RewardUIController>();

        var sunburst = UiParts.Box(popup, "sunburst", Centre, new Vector2(1200f), Palette.Lemon.WithAlpha(0.28f), 0f);
        sunburst.Icon = "sunburst";
        var spin = sunburst.GameObject.AddComponent<Spinner>();
        spin.axis = Vector3.UnitZ;
        spin.degreesPerSecond = 24f;
        controller.sunburst = sunburst.GameObject;

        var gift = UiParts.Box(popup, "animatedGiftBox", Centre, new Vector2(440f), GiftRed, 0f);
        gift.Icon = "gift";
        controller.animatedGiftBox = gift.GameObject;

        var reward = popup.CreateChild("reward");
        var rewardWidget = reward.AddComponent<Widget>();
        rewardWidget.Anchor = Centre;
        rewardWidget.Size = new Vector2(760f, 320f);
        UiParts.Coin(reward, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), 230f);
        var count = UiParts.Text(reward, "rewardText", "0", 220f, new Vector2(0.5f, 0.5f), new Vector2(175f, 0f), Palette.UiText);
        count.Size = new Vector2(460f, 290f);
        count.Alignment = TextAlignment.Left;
        reward.AddComponent<Animator>().AddClip(new AnimationClip("Reward", 0.6f)
            .AddScaleKey(0f, Vector3.One)
            .AddScaleKey(0.18f, new Vector3(1.35f, 1.35f, 1f))
            .AddScaleKey(0.36f, new Vector3(0.92f, 0.92f, 1f))
            .AddScaleKey(0.6f, Vector3.One));
        controller.reward = reward;
        controller.rewardText = count;

        var congrats = UiParts.Group(popup, "congratsText");
        UiParts.Text(congrats, "Title", "CONGRATULATIONS!", 96f, new Vector2(0.5f, 0.2f), Vector2.Zero, Palette.UiAccent);
        UiParts.Text(congrats, "Subtitle", "free coins for you", 58f, new Vector2(0.5f, 0.2f), new Vector2(0f, 110f), Palette.UiText);
        var close = UiParts.PillButton(congrats, "closeRewardBtn", "COLLECT", new Vector2(0.5f, 0.74f), new Vector2(560f, 170f), Palette.UiAccent, Palette.UiDark);
        close.AddListener(screens.HideRewardUI);
        controller.congratsText = congrats;

        popup.SetActive(false);
        return popup;
    }
}
