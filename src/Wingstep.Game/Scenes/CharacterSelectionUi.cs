using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.FrontEnd;

namespace Wingstep.Game.Scenes;

/// <summary>The selection scene's widgets in the portrait reference layout (1080×1920), each named after its field.</summary>
internal static class CharacterSelectionUi
{
    private static readonly Vector2 ButtonSize = new(600f, 170f);
    private static readonly Vector2 ButtonAnchor = new(0.5f, 0.89f);
    private static readonly Color SelectGreen = Color.FromBytes(92, 200, 110);
    private static readonly Color LockedGrey = Color.FromBytes(170, 178, 192);

    public static void Build(World world, CharacterScroller scroller)
    {
        var root = world.Create("UI");
        root.AddComponent<UiCanvas>();

        UiParts.Text(root, "Title", "CHOOSE YOUR HERO", 84f, new Vector2(0.5f, 0f), new Vector2(0f, 250f), Palette.UiText);

        var back = UiParts.PillButton(root, "backButton", "‹ BACK", new Vector2(0f, 0f), new Vector2(280f, 120f), Color.FromBytes(255, 255, 255, 235), Palette.UiDark);
        back.Pivot = Vector2.Zero;
        back.Offset = new Vector2(40f, 60f);
        back.AddListener(scroller.Exit);
        root.AddComponent<SelectionBackKey>().scroller = scroller;

        var balance = root.CreateChild("coinBalance").AddComponent<Widget>();
        balance.Anchor = new Vector2(1f, 0f);
        balance.Pivot = new Vector2(1f, 0f);
        balance.Offset = new Vector2(-40f, 60f);
        balance.Size = new Vector2(320f, 120f);
        UiParts.Box(balance.GameObject, "Pill", new Vector2(0.5f, 0.5f), balance.Size, Palette.UiDark.WithAlpha(0.55f), 60f);
        UiParts.Coin(balance.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(65f, 0f), 84f);
        var coins = UiParts.Text(balance.GameObject, "coinsText", "0", 64f, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), Palette.UiText);
        coins.Size = new Vector2(210f, 100f);
        balance.GameObject.AddComponent<CoinCountView>().label = coins;

        var name = UiParts.Text(root, "characterName", "", 96f, new Vector2(0.5f, 0.72f), Vector2.Zero, Palette.UiDark);
        var nameView = name.GameObject.AddComponent<CharacterNameView>();
        nameView.scroller = scroller;
        nameView.label = name;

        scroller.priceImg = UiParts.Coin(root, "priceImg", new Vector2(0.5f, 0.795f), new Vector2(-70f, 0f), 96f);
        scroller.priceText = UiParts.Text(root, "priceText", "", 88f, new Vector2(0.5f, 0.795f), new Vector2(-5f, 0f), Palette.UiText);
        scroller.priceText.Size = new Vector2(300f, 120f);
        scroller.priceText.Pivot = new Vector2(0f, 0.5f);
        scroller.priceText.Alignment = TextAlignment.Left;

        scroller.selectButon = UiParts.PillButton(root, "selectButon", "SELECT", ButtonAnchor, ButtonSize, SelectGreen, Palette.UiText);
        scroller.selectButon.AddListener(scroller.SelectButton);
        scroller.unlockButton = UiParts.PillButton(root, "unlockButton", "UNLOCK", ButtonAnchor, ButtonSize, Palette.UiAccent, Palette.UiDark);
        scroller.unlockButton.AddListener(scroller.UnlockButton);
        // Shown when the coins fall short: it takes the press so that nothing behind it acts, and does nothing.
        scroller.lockButton = UiParts.PillButton(root, "lockButton", "LOCKED", ButtonAnchor, ButtonSize, LockedGrey, Palette.UiText);
    }
}
