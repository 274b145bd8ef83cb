using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.FrontEnd;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The overlay that lies above every screen and survives loads: the login state label, the shop window, the award
/// panel and the toast tips. A reload brings a copy, which removes itself before anything under it is built.
/// </summary>
internal static class MainSceneOverlay
{
    /// <summary>
    /// The canvas of the game's screens sets no sort order, so this value must stay above the
    /// default for the overlay to cover them.
    /// </summary>
    public const int SortOrder = 100;

    /// <summary>A toast: two lines of text at most.</summary>
    public static readonly Vector2 ToastSize = new(1000f, 112f);

    // Above the ID label's line at the very bottom, below the lowest button of every screen.
    private const float ToastBottomMargin = 40f;

    public static void Build(World world)
    {
        var root = world.Create("CommonUI");
        var common = root.AddComponent<CommonUI>();
        // Adding CommonUI is what removes a copy, so this check has to come right after it and
        // before the canvas; without it the lines below would go on building on a removed object.
        if (!root.Exists) return;
        root.AddComponent<UiCanvas>().SortOrder = SortOrder;

        common.ID = Text(root, "ID", "", 34f, new Vector2(0f, 1f), new Vector2(20f, -30f), Palette.UiText.WithAlpha(0.85f), 700f);
        // With the pivot at the label's bottom left corner and y growing downward, the offset puts
        // that corner 20 units in from the left edge and 30 up from the bottom, whatever the size
        // of the text.
        common.ID.Pivot = new Vector2(0f, 1f);
        common.ID.Alignment = TextAlignment.Left;
        common.ID.OutlineColor = Palette.UiOutline;
        common.ID.OutlineWidth = 2f;
        // Siblings draw in order, so the order of these calls is the stacking: tips show over the
        // award panel, which shows over the shop, and the login label lies under all three.
        common.shopView = Shop(world, root);
        common.awardPanel = AwardPanel(world, root);
        common.tipsPool = Tips(world, root);
    }

    private static ShopView Shop(World world, GameObject root)
    {
        var panel = Dimmer(root, "ShopPanel");
        var card = Card(panel, "Card", new Vector2(940f, 1300f)).GameObject;
        Text(card, "Title", "GEM SHOP", 84f, new Vector2(0.5f, 0f), new Vector2(0f, 100f), Palette.UiDark);
        var balance = Box(card, "Balance", new Vector2(300f, 96f), new Vector2(0.5f, 0f), new Vector2(0f, 210f), Palette.UiDark.WithAlpha(0.85f), 48f).GameObject;
        Icon(balance, "Icon", "gem", 64f, new Vector2(0f, 0.5f), new Vector2(56f, 0f), Palette.UiGem);
        var gen = Text(balance, "gen", "0", 54f, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), Palette.UiText, 180f);
        var root2 = card.CreateChild("GoodsRoot");
        var area = root2.AddComponent<Widget>();
        area.Anchor = new Vector2(0.5f, 0.58f);
        // Two columns take 2 × 400 + 30 = 830 of the 860 width, and three rows take 3 × 280 + 2 ×
        // 26 = 892 of the 900 height, so six goods fit; a fourth row would run past the area.
        area.Size = new Vector2(860f, 900f);
        var grid = root2.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(400f, 280f);
        grid.Spacing = new Vector2(30f, 26f);
        Text(card, "Hint", "paid on the payment page in your browser", 38f, new Vector2(0.5f, 1f), new Vector2(0f, -50f), Palette.UiGrey);

        var shop = panel.AddComponent<ShopView>();
        shop.GoodsTemplate = GoodsTemplate(world);
        shop.GoodsRoot = root2;
        shop.gen = gen;
        // Bound to the ShopView instance, so the component has to be added before this button.
        CloseButton(card, "closeShopBtn", shop.CloseShop);
        panel.SetActive(false);
        return shop;
    }

    private static GameObject GoodsTemplate(World world)
    {
        var template = world.CreateTemplate("GoodsItem");
        var cell = template.AddComponent<Button>();
        cell.Size = new Vector2(400f, 280f);
        cell.Color = Palette.UiCell;
        cell.CornerRadius = 44f;
        var goods = template.AddComponent<GoodsItem>();
        goods.buy = cell;
        var item = template.CreateChild("Item");
        item.AddComponent<Widget>().Anchor = new Vector2(0.5f, 0.36f);
        goods.Item = ItemCell(item, 1f);
        var price = Box(template, "Price", new Vector2(220f, 76f), new Vector2(0.5f, 1f), new Vector2(0f, -48f), Palette.UiGo, 38f).GameObject;
        // The pack's price comes as a bare number; the currency sign stands before it, as the coin store writes
        // its prices ("$0.99"). The pair meets a little left of the middle, the sign being the narrower part.
        var sign = Outlined(price, "Currency", "$", 50f, new Vector2(0.5f, 0.5f), new Vector2(-12f, 0f), 60f);
        sign.Pivot = new Vector2(1f, 0.5f);
        sign.Alignment = TextAlignment.Right;
        sign.OutlineWidth = 3f;
        goods.money = Outlined(price, "money", "", 50f, new Vector2(0.5f, 0.5f), new Vector2(-12f, 0f), 170f);
        goods.money.Pivot = new Vector2(0f, 0.5f);
        goods.money.Alignment = TextAlignment.Left;
        goods.money.OutlineWidth = 3f;
        return template;
    }

    private static GetAwardPanel AwardPanel(World world, GameObject root)
    {
        var panelObject = root.CreateChild("awardPanel");
        panelObject.AddComponent<Widget>().Stretch = true;
        var award = panelObject.AddComponent<GetAwardPanel>();
        var anyClose = panelObject.CreateChild("AnyClose").AddComponent<Button>();
        anyClose.Stretch = true;
        anyClose.Color = Palette.UiDim;
        anyClose.Modal = true;
        panelObject.AddComponent<PopupBackKey>().close = anyClose;
        anyClose.AddListener(Tamlo.Utilities.ButtonClickSound);
        var card = Card(panelObject, "Card", new Vector2(860f, 880f), 0.45f).GameObject;
        // The star sits on the card's top edge, half above it, clear of the title below.
        Icon(card, "Burst", "star", 180f, new Vector2(0.5f, 0f), Vector2.Zero, Palette.UiCoin);
        Text(card, "Title", "REWARD", 80f, new Vector2(0.5f, 0f), new Vector2(0f, 170f), Palette.UiDark);
        award.msg = Text(card, "msg", "", 46f, new Vector2(0.5f, 0f), new Vector2(0f, 340f), Palette.UiDark, 780f);
        award.msg.Size = new Vector2(780f, 180f);
        award.ItemRoot = card.CreateChild("ItemRoot");
        var row = award.ItemRoot.AddComponent<Widget>();
        row.Anchor = new Vector2(0.5f, 0.64f);
        row.Size = new Vector2(780f, 220f);
        var grid = award.ItemRoot.AddComponent<GridLayout>();
        grid.Columns = 4;
        grid.CellSize = new Vector2(190f, 190f);
        grid.Spacing = new Vector2(10f, 10f);
        var itemTemplate = world.CreateTemplate("Item");
        itemTemplate.AddComponent<Widget>();
        ItemCell(itemTemplate, 2f);
        award.ItemTemplate = itemTemplate;
        award.AnyClose = anyClose;
        award.Sure = Button(card, "Sure", new Vector2(360f, 130f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), Palette.UiGo, "OK", null, null, 64f);
        panelObject.SetActive(false);
        return award;
    }

    /// <summary>
    /// Makes <paramref name="cell"/> an item picture with its count badge. <paramref name="scale"/> sizes it so that
    /// an item shown at the award panel's half size still reads well.
    /// </summary>
    private static Item ItemCell(GameObject cell, float scale)
    {
        // The Widget must already be on the cell. Every size below is multiplied by the same scale
        // while the anchors are fractions, so the proportions hold at any scale.
        cell.RequireComponent<Widget>().Size = new Vector2(200f, 170f) * scale;
        var item = cell.AddComponent<Item>();
        item.icon = Icon(cell, "icon", "gem", 140f * scale, new Vector2(0.5f, 0.45f), Vector2.Zero, Palette.UiGem);
        item.numBg = Box(cell, "numBg", new Vector2(150f, 64f) * scale, new Vector2(0.82f, 0.72f), Vector2.Zero, Palette.UiDark, 35f * scale).GameObject;
        item.num = Outlined(item.numBg, "num", "", 46f * scale, new Vector2(0.5f, 0.5f), Vector2.Zero, 140f * scale);
        return item;
    }

    /// <summary>
    /// Toasts lie in a band along the bottom edge that no screen puts a button in, on an opaque backing that reads
    /// over the light lane and the dark dimmer alike; a second toast at once stacks above the first.
    /// </summary>
    private static TipsPool Tips(World world, GameObject root)
    {
        var poolObject = root.CreateChild("tipsPool");
        var area = poolObject.AddComponent<Widget>();
        area.Anchor = new Vector2(0.5f, 1f);
        area.Pivot = new Vector2(0.5f, 1f);
        area.Offset = new Vector2(0f, -ToastBottomMargin);
        area.Size = ToastSize;
        var grid = poolObject.AddComponent<GridLayout>();
        grid.CellSize = ToastSize;
        grid.Spacing = new Vector2(0f, 16f);
        var pool = poolObject.AddComponent<TipsPool>();

        var template = world.CreateTemplate("TipsItem");
        var pill = template.AddComponent<Image>();
        pill.Size = ToastSize;
        pill.Color = Palette.UiToast;
        pill.CornerRadius = ToastSize.Y / 2f;
        var tip = template.AddComponent<TipsItem>();
        tip.group = template.AddComponent<GroupOpacity>();
        tip.text = Text(template, "text", "", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, Palette.UiText, ToastSize.X - 80f);
        tip.text.Size = new Vector2(ToastSize.X - 80f, ToastSize.Y - 12f);
        tip.pool = pool;
        pool.TipsItemTemplate = template;
        return pool;
    }
}
