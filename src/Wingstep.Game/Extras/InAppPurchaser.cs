using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>
/// Holds the coin packs, starts their purchase through the in-app purchase service and credits the coins of each
/// completed one. One per process, kept across loads.
/// </summary>
public sealed class InAppPurchaser : Component
{
    public const string UnavailableTitle = "Service Unavailable";
    public const string UnavailableMessage = "Please check your internet connection.";
    public const string UnavailableButton = "OK";

    private static InAppPurchaser? _instance;

    private IPurchaseService? _service;

    public CoinPack[] coinPacks = [];

    public static InAppPurchaser? Instance => _instance;

    public void Purchase(string productName)
    {
        var service = World.Platform.Purchases;
        if (service.IsInitialized) service.Purchase(productName);
        else World.Platform.Alerts.ShowAlert(UnavailableTitle, UnavailableMessage, UnavailableButton);
    }

    public void OnPurchaseCompleted(string product)
    {
        foreach (var pack in coinPacks)
        {
            if (pack.productName != product) continue;
            CoinManager.Instance.AddCoins(pack.coinValue);
            return;
        }
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    // The store learns the catalogue from the game, as a store library is set up with the app's product ids.
    protected override void OnStarted()
    {
        var service = World.Platform.Purchases;
        if (!service.IsInitialized) service.Initialize([.. coinPacks.Select(static p => p.productName)]);
    }

    protected override void OnEnabled()
    {
        _service = World.Platform.Purchases;
        _service.PurchaseCompleted += OnPurchaseCompleted;
    }

    protected override void OnDisabled()
    {
        if (_service is not null) _service.PurchaseCompleted -= OnPurchaseCompleted;
        _service = null;
    }

    internal static void ResetClassWideState() => _instance = null;
}
