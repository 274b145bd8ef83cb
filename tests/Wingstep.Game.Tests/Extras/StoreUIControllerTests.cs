using Tamlo;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Tests.Extras;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the tests
/// reach the game through static instances such as CoinManager.Instance, which parallel worlds
/// would overwrite.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StoreUIControllerTests
{
    [Fact]
    public void Three_packs_give_three_cells_in_their_order_with_their_values_and_prices_unchanged()
    {
        using var game = new GameWorld();
        // The prices differ in currency sign, sign position and decimal mark, so parsing or
        // reformatting them on the way to the label would show up.
        InAppPurchaser.Instance!.coinPacks = [new("a", "$0.99", 100), new("b", "1,99 €", 500), new("c", "¥800", 1200)];
        game.WaitForStartScreen();
        // The panel's cells are built when it is first shown, the start of its scene object.
        Assert.Empty(ProductList(game).Children);
        game.Screens.ShowStoreUI();
        game.Step();

        var cells = ProductList(game).Children;

        Assert.Equal(
            [("100", "$0.99"), ("500", "1,99 €"), ("1200", "¥800")],
            cells.Select(c => (Text(c, "CoinValue"), Text(c.FindChild("Button")!, "PriceString"))));
        Assert.All(cells, c => Assert.Equal(System.Numerics.Vector3.One, c.Transform.LocalScale));
    }

    [Fact]
    public void A_cell_buys_its_own_pack_and_the_completed_purchase_credits_it()
    {
        var store = new HeadlessPurchaseService();
        using var game = new GameWorld(platform: p => p.Purchases = store);
        game.WaitForStartScreen();
        game.Screens.ShowStoreUI();
        game.Step();
        var before = CoinManager.Instance.Coins;

        // Takes the second cell, so a handler bound to the first pack would credit the wrong
        // amount wherever the two values differ.
        game.Click(ProductList(game).Children[1].FindChild("Button")!);

        Assert.Equal(before + InAppPurchaser.Instance!.coinPacks[1].coinValue, CoinManager.Instance.Coins);
        Assert.Equal("button", game.Audio.OneShots[^1].Clip);
    }

    [Fact]
    public void Buying_while_the_store_is_not_initialised_plays_the_click_and_then_shows_the_unavailable_alert()
    {
        var store = new NeverReadyStore();
        var alerts = new RecordingAlerts();
        using var game = new GameWorld(platform: p =>
        {
            p.Purchases = store;
            p.Alerts = alerts;
        });
        // The audio backend belongs to the world and exists only once that is built. It must be
        // set before the click, because ShowAlert reads it.
        alerts.Audio = game.Audio;
        game.WaitForStartScreen();
        game.Screens.ShowStoreUI();
        game.Step();
        var coins = CoinManager.Instance.Coins;

        game.Click(ProductList(game).Children[0].FindChild("Button")!);

        var (title, message, soundsBefore) = Assert.Single(alerts.Shown);
        Assert.Equal(("Service Unavailable", "Please check your internet connection."), (title, message));
        Assert.Equal(["button"], soundsBefore);
        // An empty list shows that the store's readiness is checked before Purchase is called, not
        // after it fails.
        Assert.Empty(store.Purchased);
        Assert.Equal(coins, CoinManager.Instance.Coins);
    }

    private static GameObject ProductList(GameWorld game) =>
        game.Screens.storeUI.FindChild("Card")!.FindChild("productList")!;

    private static string Text(GameObject parent, string child) => parent.FindChild(child)!.RequireComponent<Label>().Text;

    private sealed class NeverReadyStore : IPurchaseService
    {
        public List<string> Purchased { get; } = [];

        public bool IsInitialized => false;

        public event Action<string>? PurchaseCompleted
        {
            add { }
            remove { }
        }

        public void Initialize(IReadOnlyList<string> productIds) { }

        /// <summary>
        /// Notes the id and calls neither callback, so a purchase that got this far would show in
        /// the list without crediting coins.
        /// </summary>
        public void Purchase(string productId, Action<string>? onSucceeded = null, Action<string, string>? onFailed = null) => Purchased.Add(productId);

        public void RestorePurchases() { }
    }

    // Notes the one-shots played before each alert, to show the click comes first.
    private sealed class RecordingAlerts : IAlertService
    {
        public RecordingAudioBackend Audio { get; set; } = null!;

        public List<(string Title, string Message, List<string?> SoundsBefore)> Shown { get; } = [];

        public bool ShowAlert(string title, string message, string button, Action? onClosed = null)
        {
            // Copies the clip names at this moment; sounds played after the alert cannot slip into
            // the record.
            Shown.Add((title, message, [.. Audio.OneShots.Select(c => c.Clip)]));
            return true;
        }

        public bool ShowChoice(string title, string message, string firstButton, string secondButton, Action<int>? onClosed = null) =>
            throw new InvalidOperationException("The store shows no choice.");

        public bool Dismiss() => false;
    }
}
