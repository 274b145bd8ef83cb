/*
 * Buys a coin pack through a headless store and follows the credit into CoinManager, the stored
 * balance and the CoinsUpdated event. A second test calls the completion handler directly with an
 * unknown product and expects no change.
 */
using Tamlo;
using Wingstep.Engine.Platform;

namespace Wingstep.Game.Tests.Extras;

[Collection(GameCollection.Name)]
public sealed class InAppPurchaserTests
{
    [Fact]
    public void A_completed_purchase_of_a_500_coin_pack_adds_exactly_500_once_and_stores_them()
    {
        var store = new HeadlessPurchaseService();
        using var game = new GameWorld(platform: p => p.Purchases = store);
        // Set before the first step, so the medium pack is known by the time it is bought.
        InAppPurchaser.Instance!.coinPacks = [new("small", "$0.99", 100), new("medium", "$3.99", 500)];
        game.Step();
        var before = CoinManager.Instance.Coins;
        var announced = new List<int>();
        CoinManager.CoinsUpdated += announced.Add;

        InAppPurchaser.Instance.Purchase("medium");
        game.Step();

        Assert.True(store.IsInitialized);
        Assert.Equal(before + 500, CoinManager.Instance.Coins);
        Assert.Equal(before + 500, game.Preferences.GetInt(CoinManager.PPK_COINS, 0));
        // One entry in the list means one credit; two of 250 would give the same total but fail
        // here.
        Assert.Equal([before + 500], announced);
    }

    [Fact]
    public void A_product_that_matches_no_pack_credits_nothing()
    {
        var store = new HeadlessPurchaseService();
        using var game = new GameWorld(platform: p => p.Purchases = store);
        game.Step();
        var before = CoinManager.Instance.Coins;

        InAppPurchaser.Instance!.OnPurchaseCompleted("someone.elses.product");

        Assert.Equal(before, CoinManager.Instance.Coins);
    }
}
