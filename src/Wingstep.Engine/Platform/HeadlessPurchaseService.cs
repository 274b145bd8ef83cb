using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Platform;

/// <summary>A sandbox store: once initialised, a purchase of a known product completes at once and costs nothing.</summary>
public sealed class HeadlessPurchaseService : IPurchaseService
{
    private readonly HashSet<string> _products = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    public event Action<string>? PurchaseCompleted;

    public void Initialize(IReadOnlyList<string> productIds)
    {
        _products.UnionWith(productIds);
        IsInitialized = true;
        Log.Info($"Headless: purchase sandbox ready with {string.Join(", ", productIds)}");
    }

    public void Purchase(string productId, Action<string>? onSucceeded = null, Action<string, string>? onFailed = null)
    {
        if (!IsInitialized || !_products.Contains(productId))
        {
            var reason = IsInitialized ? "unknown product" : "not initialised";
            Log.Info($"Headless: purchase of {productId} failed: {reason}");
            onFailed?.Invoke(productId, reason);
            return;
        }
        Log.Info($"Headless: sandbox purchase of {productId} completed");
        PurchaseCompleted?.Invoke(productId);
        onSucceeded?.Invoke(productId);
    }

    // Coin packs are consumed at once, so the sandbox never has anything to restore.
    public void RestorePurchases() => Log.Info("Headless: nothing to restore");
}
