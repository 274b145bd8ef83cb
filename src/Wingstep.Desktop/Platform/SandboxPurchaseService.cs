using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// A sandbox store: each purchase asks for confirmation in the platform's dialog, and "Buy" completes it at once
/// without charging anything. With the store switched off it never becomes initialised, as a store without a
/// connection does, so the game shows its own "unavailable" alert.
/// </summary>
public sealed class SandboxPurchaseService(IAlertService alerts, bool storeOn, IReadOnlyDictionary<string, SandboxProduct> catalogue) : IPurchaseService
{
    public const string ConfirmTitle = "Confirm purchase";
    public const string BuyButton = "Buy";
    public const string CancelButton = "Cancel";

    private readonly HashSet<string> _products = new(StringComparer.Ordinal);
    private bool _confirming;

    public bool IsInitialized { get; private set; }

    public event Action<string>? PurchaseCompleted;

    public void Initialize(IReadOnlyList<string> productIds)
    {
        if (!storeOn)
        {
            Log.Info("Store: switched off (--store off); purchases are unavailable.");
            return;
        }
        _products.UnionWith(productIds);
        IsInitialized = true;
        Log.Info($"Store: sandbox ready with {productIds.Count} products.");
    }

    public void Purchase(string productId, Action<string>? onSucceeded = null, Action<string, string>? onFailed = null)
    {
        var refusal = !IsInitialized ? "store not initialised"
            : !_products.Contains(productId) ? "unknown product"
            : _confirming ? "another purchase is waiting for confirmation"
            : null;
        if (refusal is not null)
        {
            Log.Info($"Store: purchase of {productId} failed: {refusal}.");
            onFailed?.Invoke(productId, refusal);
            return;
        }
        var message = (catalogue.TryGetValue(productId, out var product) ? $"{product.Title} for {product.Price}" : productId) + ". Sandbox: nothing is charged.";
        _confirming = alerts.ShowChoice(ConfirmTitle, message, BuyButton, CancelButton, answer =>
        {
            _confirming = false;
            if (answer == 0)
            {
                Log.Info($"Store: sandbox purchase of {productId} completed.");
                PurchaseCompleted?.Invoke(productId);
                onSucceeded?.Invoke(productId);
                return;
            }
            Log.Info($"Store: purchase of {productId} cancelled.");
            onFailed?.Invoke(productId, "cancelled");
        });
        if (!_confirming) onFailed?.Invoke(productId, "no confirmation could be shown");
    }

    // Coin packs are consumed at once, so there is never anything to restore.
    public void RestorePurchases() => Log.Info("Store: nothing to restore.");
}
