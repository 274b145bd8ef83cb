/*
 * Builds the hero selection screen's widgets under one canvas and ties them to the carousel's
 * scroller in both directions. Presses on back, select and unlock call the scroller's methods,
 * while the price, owned and button widgets are stored in its fields. The scroller must therefore
 * exist before the build runs, and a widget built here without that assignment stays out of its
 * reach.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.FrontEnd;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>The selection scene's widgets in the portrait reference layout (1080×1920), each named after its field.</summary>
internal static class CharacterSelectionUi
{
    private static readonly Vector2 ButtonSize = new(600f, 170f);
    /// <summary>
    /// Shared by the select, unlock and lock buttons, which therefore cover one another: 0.875 ×
    /// 1920 puts their anchor 1680 units down.
    /// </summary>
    private static readonly Vector2 ButtonAnchor = new(0.5f, 0.875f);

    public static void Build(World world, CharacterScroller scroller)
    {
        var root = world.Create("UI");
        root.AddComponent<UiCanvas>();

        Outlined(root, "Title", "CHOOSE YOUR HERO", 84f, new Vector2(0.5f, 0f), new Vector2(0f, 250f));

        var back = Button(root, "backButton", new Vector2(280f, 120f), Vector2.Zero, new Vector2(40f, 50f), Palette.UiBlue, "BACK", "play", scroller.Exit, 48f);
        back.Pivot = Vector2.Zero;
        // The play glyph turned round points back.
        back.GameObject.FindChild("Icon")!.Transform.LocalRotation = EulerAngles.ToRotation(new Vector3(0f, 0f, 180f));
        root.AddComponent<SelectionBackKey>().scroller = scroller;

        // Anchor and pivot are both the top right corner, so the offset of -40 puts the right edge
        // at 1080 - 40 = 1040 and the left edge at 740.
        var balance = Box(root, "coinBalance", new Vector2(300f, 104f), new Vector2(1f, 0f), new Vector2(-40f, 58f), Palette.UiChip, 52f);
        balance.Pivot = new Vector2(1f, 0f);
        Icon(balance.GameObject, "Icon", "coin", 76f, new Vector2(0f, 0.5f), new Vector2(56f, 0f), Palette.UiCoin);
        var coins = Outlined(balance.GameObject, "coinLabel", "0", 56f, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), 200f);
        coins.GameObject.AddComponent<CoinLabel>();

        var name = Outlined(root, "characterName", "", 96f, new Vector2(0.5f, 0.72f), Vector2.Zero);
        var nameView = name.GameObject.AddComponent<CharacterNameView>();
        nameView.scroller = scroller;
        nameView.label = name;

        scroller.priceImg = Icon(root, "priceImg", "coin", 96f, new Vector2(0.5f, 0.795f), new Vector2(-70f, 0f), Palette.UiCoin);
        // The left pivot and alignment fix the start of the number at 540 - 5 = 535, so a longer
        // price grows to the right, away from the coin.
        scroller.priceText = Outlined(root, "priceText", "", 88f, new Vector2(0.5f, 0.795f), new Vector2(-5f, 0f), 300f);
        scroller.priceText.Pivot = new Vector2(0f, 0.5f);
        scroller.priceText.Alignment = TextAlignment.Left;

        // Has the price's anchor height, so the two would overlap if shown together.
        scroller.ownedText = Outlined(root, "ownedText", "OWNED", 80f, new Vector2(0.5f, 0.795f), Vector2.Zero, 500f);
        scroller.ownedText.Color = Palette.UiGo;

        scroller.selectButon = Button(root, "selectButon", ButtonSize, ButtonAnchor, Vector2.Zero, Palette.UiGo, "SELECT", null, scroller.SelectButton, 72f);
        scroller.unlockButton = Button(root, "unlockButton", ButtonSize, ButtonAnchor, Vector2.Zero, Palette.UiCoin, "UNLOCK", null, scroller.UnlockButton, 72f);
        // Shown when the coins fall short: it takes the press so that nothing behind it acts, and does nothing more.
        scroller.lockButton = Button(root, "lockButton", ButtonSize, ButtonAnchor, Vector2.Zero, Palette.UiGrey, "LOCKED", "coin", null, 64f);
        // Found by position: the caption must stay the button's first child.
        scroller.lockText = scroller.lockButton.GameObject.Children[0].RequireComponent<Label>();
        scroller.lockButton.GameObject.FindChild("Icon")!.RequireComponent<Image>().Color = Palette.UiCoin;
    }
}
