using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.Shared;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>
/// Ratings, score reports, achievements, the coin store and sharing in the game scene: their keepers (kept across
/// loads) with the achievements and coin packs, and the contents of the coin store and share panels.
/// </summary>
public static class MainSceneExtras
{
    /// <summary>The achievements, by the names the game services know them by, at scores a good run passes one after another.</summary>
    public static IReadOnlyList<ScoreAchievement> Achievements { get; } =
    [
        new("Take-off", 10),
        new("Frequent Flyer", 25),
        new("Sky Hopper", 50),
        new("Jet Stream", 100),
        new("Stratosphere", 200),
    ];

    /// <summary>The coin packs, by the product names of the in-app purchase service.</summary>
    public static IReadOnlyList<CoinPack> CoinPacks { get; } =
    [
        new("wingstep.coins.100", "$0.99", 100),
        new("wingstep.coins.500", "$3.99", 500),
        new("wingstep.coins.1200", "$7.99", 1200),
    ];

    public static void BuildKeepers(World world)
    {
        world.Create("RatingRequester").AddComponent<RatingRequester>();
        world.Create("ScoreReporter").AddComponent<ScoreReporter>();
        world.Create("AchievementUnlocker").AddKeeper<AchievementUnlocker>(unlocker => unlocker.achievements = [.. Achievements]);
        world.Create("InAppPurchaser").AddKeeper<InAppPurchaser>(purchaser => purchaser.coinPacks = [.. CoinPacks]);
        world.Create("ScreenshotSharer").AddComponent<ScreenshotSharer>();
    }

    /// <summary>Fills the screen flow's coin store and share panels.</summary>
    public static void BuildPanels(UIManager ui)
    {
        BuildStore(CardOf(ui.storeUI));
        ui.shareUIController = BuildShare(CardOf(ui.shareUI));
    }

    /// <summary>The list of coin packs on the coin store's card; the cells come from the purchaser when the scene starts.</summary>
    private static void BuildStore(GameObject card)
    {
        var list = card.CreateChild("productList");
        var listWidget = list.AddComponent<Widget>();
        listWidget.Anchor = new Vector2(0.5f, 0.56f);
        listWidget.Size = new Vector2(760f, 640f);
        var grid = list.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(760f, 180f);
        grid.Spacing = new Vector2(0f, 36f);

        var store = card.AddComponent<StoreUIController>();
        store.coinPackTemplate = CoinPackCell(card.World);
        store.productList = list;
        store.purchaser = InAppPurchaser.Instance ?? throw new InvalidOperationException("The coin store needs the in-app purchaser.");
    }

    /// <summary>The picture, the status line with its progress bar and the two save buttons on the share panel's card.</summary>
    private static ShareUIController BuildShare(GameObject card)
    {
        var share = card.AddComponent<ShareUIController>();

        share.message = Text(card, "message", "", 40f, new Vector2(0.5f, 0f), new Vector2(0f, 180f), Palette.UiGrey, 800f);
        var frame = Box(card, "PreviewFrame", new Vector2(268f, 468f), new Vector2(0.5f, 0f), new Vector2(0f, 452f), Palette.UiCell, 22f);
        var preview = frame.GameObject.CreateChild("preview").AddComponent<Picture>();
        preview.Size = new Vector2(252f, 452f);
        share.preview = preview;
        share.previewFrame = frame;

        var track = Box(card, "ProgressTrack", new Vector2(600f, 14f), new Vector2(0.5f, 0f), new Vector2(0f, 706f), Palette.UiCell, 7f);
        var fill = Box(track.GameObject, "progressFill", new Vector2(600f, 14f), new Vector2(0f, 0.5f), Vector2.Zero, Palette.UiBlue, 7f);
        fill.Pivot = new Vector2(0f, 0.5f);
        share.progressBar = track.GameObject;
        share.progressFill = fill;
        share.status = Text(card, "status", "", 34f, new Vector2(0.5f, 0f), new Vector2(0f, 736f), Palette.UiDark, 800f);

        share.savePictureButton = Button(card, "savePictureBtn", new Vector2(330f, 110f), new Vector2(0.5f, 1f), new Vector2(-185f, -84f), Palette.UiBlue, "PICTURE", null, share.SavePicture, 48f);
        share.saveClipButton = Button(card, "saveClipBtn", new Vector2(330f, 110f), new Vector2(0.5f, 1f), new Vector2(185f, -84f), Palette.UiOrange, "GIF", null, share.SaveClip, 48f);
        return share;
    }

    // One cell of the coin store: the coins it gives and a buy button with the price.
    private static GameObject CoinPackCell(World world)
    {
        var template = world.CreateTemplate("CoinPack");
        var background = template.AddComponent<Image>();
        background.Size = new Vector2(760f, 180f);
        background.Color = Palette.UiCell;
        background.CornerRadius = 44f;

        Icon(template, "Coin", "coin", 100f, new Vector2(0f, 0.5f), new Vector2(90f, 0f), Palette.UiCoin);
        var value = Text(template, "CoinValue", "0", 80f, new Vector2(0f, 0.5f), new Vector2(160f, 0f), Palette.UiDark, 300f);
        value.Pivot = new Vector2(0f, 0.5f);
        value.Alignment = TextAlignment.Left;

        var button = Button(template, "Button", new Vector2(270f, 120f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), Palette.UiGo, null, null, null);
        button.Pivot = new Vector2(1f, 0.5f);
        Outlined(button.GameObject, "PriceString", "", 56f, new Vector2(0.5f, 0.5f), Vector2.Zero, 250f).OutlineWidth = 3f;
        return template;
    }

    private static GameObject CardOf(GameObject popup) =>
        popup.FindChild("Card") ?? throw new InvalidOperationException($"The popup '{popup.Name}' has no card.");
}
