namespace Wingstep.Engine.Platform;

/// <summary>The app store's in-app purchases of products given by their configured ids.</summary>
public interface IPurchaseService
{
    bool IsInitialized { get; }

    /// <summary>Raised for every completed purchase (restored ones too) with the product id.</summary>
    event Action<string>? PurchaseCompleted;

    void Initialize(IReadOnlyList<string> productIds);

    /// <summary>Starts a purchase; exactly one of the callbacks follows (the failure one with a reason text).</summary>
    void Purchase(string productId, Action<string>? onSucceeded = null, Action<string, string>? onFailed = null);

    void RestorePurchases();
}
