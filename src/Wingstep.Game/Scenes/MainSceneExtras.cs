using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Shared;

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

    private static readonly Color Ink = Color.FromBytes(38, 70, 120);
    private static readonly Color CellColor = Color.FromBytes(236, 244, 255);
    private static readonly Color CoinColor = Color.FromBytes(255, 200, 40);
    private static readonly Color PriceColor = Color.FromBytes(72, 190, 110);
    private static readonly Color ShareColor = Color.FromBytes(56, 150, 240);
    private static readonly Color TrackColor = Color.FromBytes(214, 226, 242);
    private static readonly Color White = Color.FromBytes(255, 255, 255);

    public static void BuildKeepers(World world)
    {
        world.Create("RatingRequester").AddComponent<RatingRequester>();
        world.Create("ScoreReporter").AddComponent<ScoreReporter>();
        world.Create("AchievementUnlocker").AddKeeper<AchievementUnlocker>(unlocker => unlocker.achievements = [.. Achievements]);
        world.Create("InAppPurchaser").AddKeeper<InAppPurchaser>(purchaser => purchaser.coinPacks = [.. CoinPacks]);
        world.Create("ScreenshotSharer").AddComponent<ScreenshotSharer>();
    }

    /// <summary>The list of coin packs on the coin store's card; the cells come from the purchaser when the scene starts.</summary>
    public static StoreUIController BuildStore(GameObject card)
    {
        var list = card.CreateChild("productList");
        var listWidget = list.AddComponent<Widget>();
        listWidget.Anchor = new Vector2(0.5f, 0f);
        listWidget.Pivot = new Vector2(0.5f, 0f);
        listWidget.Offset = new Vector2(0f, 200f);
        listWidget.Size = new Vector2(760f, 640f);

        var store = card.AddComponent<StoreUIController>();
        store.coinPackTemplate = CoinPackCell(card.World);
        store.productList = list;
        store.purchaser = InAppPurchaser.Instance ?? throw new InvalidOperationException("The coin store needs the in-app purchaser.");
        return store;
    }

    /// <summary>The picture, the status line with its progress bar and the two save buttons on the share panel's card.</summary>
    public static ShareUIController BuildShare(GameObject card)
    {
        var share = card.AddComponent<ShareUIController>();

        var frame = Box(card, "PreviewFrame", new Vector2(340f, 590f), new Vector2(0.5f, 0f), new Vector2(0f, 480f), TrackColor, 24f);
        var preview = frame.GameObject.CreateChild("preview").AddComponent<Picture>();
        preview.Size = new Vector2(320f, 570f);
        share.preview = preview;

        share.status = Text(card, "status", "", 40f, new Vector2(0.5f, 0f), new Vector2(0f, 805f), Ink, 800f);
        var track = Box(card, "ProgressTrack", new Vector2(600f, 16f), new Vector2(0.5f, 0f), new Vector2(0f, 775f), TrackColor, 8f);
        var fill = Box(track.GameObject, "progressFill", new Vector2(600f, 16f), new Vector2(0f, 0.5f), Vector2.Zero, ShareColor, 8f);
        fill.Pivot = new Vector2(0f, 0.5f);
        share.progressFill = fill;

        share.savePictureButton = TextButton(card, "savePictureBtn", "SAVE PNG", new Vector2(-200f, 0f), ShareColor);
        share.savePictureButton.AddListener(share.SavePicture);
        share.saveClipButton = TextButton(card, "saveClipBtn", "SAVE GIF", new Vector2(200f, 0f), ShareColor);
        share.saveClipButton.AddListener(share.SaveClip);
        return share;
    }

    // One cell of the coin store: the coins it gives and a buy button with the price.
    private static GameObject CoinPackCell(World world)
    {
        var template = world.CreateTemplate("CoinPack");
        var background = template.AddComponent<Image>();
        background.Size = new Vector2(760f, 180f);
        background.Color = CellColor;
        background.CornerRadius = 40f;

        var coin = template.CreateChild("Coin").AddComponent<Image>();
        coin.Icon = "coin";
        coin.Color = CoinColor;
        coin.Anchor = new Vector2(0f, 0.5f);
        coin.Offset = new Vector2(90f, 0f);
        coin.Size = new Vector2(96f, 96f);

        var value = Text(template, "CoinValue", "0", 72f, new Vector2(0f, 0.5f), new Vector2(160f, 0f), Ink, 300f);
        value.Pivot = new Vector2(0f, 0.5f);
        value.Alignment = TextAlignment.Left;

        var button = template.CreateChild("Button").AddComponent<Button>();
        button.Anchor = new Vector2(1f, 0.5f);
        button.Pivot = new Vector2(1f, 0.5f);
        button.Offset = new Vector2(-30f, 0f);
        button.Size = new Vector2(260f, 120f);
        button.Color = PriceColor;
        var price = Text(button.GameObject, "PriceString", "", 56f, new Vector2(0.5f, 0.5f), Vector2.Zero, White, 260f);
        price.Size = button.Size;
        return template;
    }

    private static Button TextButton(GameObject parent, string name, string text, Vector2 offset, Color color)
    {
        var button = parent.CreateChild(name).AddComponent<Button>();
        button.Anchor = new Vector2(0.5f, 1f);
        button.Pivot = new Vector2(0.5f, 1f);
        button.Offset = offset + new Vector2(0f, -30f);
        button.Size = new Vector2(340f, 110f);
        button.Color = color;
        Text(button.GameObject, "Text", text, 52f, new Vector2(0.5f, 0.5f), Vector2.Zero, White, 340f);
        return button;
    }

    private static Image Box(GameObject parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Color color, float radius)
    {
        var box = parent.CreateChild(name).AddComponent<Image>();
        box.Size = size;
        box.Anchor = anchor;
        box.Offset = offset;
        box.Color = color;
        box.CornerRadius = radius;
        return box;
    }

    private static Label Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Color color, float width)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Anchor = anchor;
        label.Offset = offset;
        label.Size = new Vector2(width, size * 1.3f);
        label.Color = color;
        return label;
    }
}
