/*
 * Builds the hidden panel that sells hearts, the HeartSystem that runs it and the plus button that
 * opens it. Build lays out the card with one Offer row per index, then hands the panel, the
 * header's label and the shop view to the keeper, which finds the rows by their position among the
 * children. CommonUI must already exist with its shop view set, because Build reads it through
 * CommonUI.instance.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The hearts keeper of the game scene with its buy panel. The panel's layout is the one the keeper reads by
/// position: panel → card → offer list → offers, each offer [background, icon, hearts label, buy button → price].
/// </summary>
internal static class MainSceneHearts
{
    public static HeartSystem Build(World world, GameObject uiRoot, Label label)
    {
        var panel = Dimmer(uiRoot, "buyPanel");
        var card = Card(panel, "Card", new Vector2(860f, 1240f)).GameObject;
        // Created before the title, the hint and the close button, so those come after it among
        // the card's children and leave the position the keeper reads unchanged.
        var offers = card.CreateChild("offers");
        var list = offers.AddComponent<Widget>();
        list.Anchor = new Vector2(0.5f, 0.56f);
        // Rows are 160 high with 24 between them, so five take 5 × 160 + 4 × 24 = 896 of these 920
        // units; a sixth would run over.
        list.Size = new Vector2(760f, 920f);
        var grid = offers.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(760f, 160f);
        grid.Spacing = new Vector2(0f, 24f);
        for (var i = 0; i < HeartSystem.Offers; i++) Offer(offers, i);
        Text(card, "Title", "GET HEARTS", 80f, new Vector2(0.5f, 0f), new Vector2(0f, 90f), Palette.UiDark);
        Text(card, "Hint", "one heart comes back every 5 minutes", 38f, new Vector2(0.5f, 1f), new Vector2(0f, -50f), Palette.UiGrey);
        panel.SetActive(false);

        var heart = world.Create("HeartSystem").AddComponent<HeartSystem>(h =>
        {
            h.show = label;
            h.buyPanel = panel;
            h.shop = CommonUI.instance!.shopView;
        });
        CloseButton(card, "closeBuyPanelBtn", () => panel.SetActive(false));
        // The header's heart chip opens the panel too.
        var chip = label.GameObject.Parent!;
        Button(chip, "buyHeartsBtn", new Vector2(70f, 70f), new Vector2(1f, 0.5f), new Vector2(-45f, 0f), Palette.UiGo, null, "plus", () => panel.SetActive(true));
        return heart;
    }

    /// <summary>
    /// Creation order is the contract here: Buy has to stay the fourth child, and its price has to
    /// come before the gem icon. Both texts start empty.
    /// </summary>
    private static void Offer(GameObject list, int index)
    {
        var offer = list.CreateChild($"offer{index}");
        offer.AddComponent<Widget>().Size = new Vector2(760f, 160f);
        var bg = Box(offer, "Bg", Vector2.Zero, Vector2.Zero, Vector2.Zero, Palette.UiDark.WithAlpha(0.08f), 40f);
        bg.Stretch = true;
        Icon(offer, "Icon", "heart", 96f, new Vector2(0f, 0.5f), new Vector2(80f, 0f), Palette.UiHeart);
        var hearts = Text(offer, "Hearts", "", 64f, new Vector2(0f, 0.5f), new Vector2(290f, 0f), Palette.UiDark, 260f);
        hearts.Alignment = TextAlignment.Left;
        // Bound by the keeper when the scene starts.
        var buy = offer.CreateChild("Buy").AddComponent<Button>();
        buy.Size = new Vector2(260f, 110f);
        buy.Anchor = new Vector2(1f, 0.5f);
        buy.Offset = new Vector2(-150f, 0f);
        buy.Color = Palette.UiBlue;
        buy.CornerRadius = 55f;
        buy.AddListener(Tamlo.Utilities.ButtonClickSound);
        Outlined(buy.GameObject, "Price", "", 56f, new Vector2(0.5f, 0.5f), new Vector2(35f, 0f), 160f).OutlineWidth = 3f;
        Icon(buy.GameObject, "Icon", "gem", 60f, new Vector2(0f, 0.5f), new Vector2(60f, 0f), Palette.UiGem);
    }
}
