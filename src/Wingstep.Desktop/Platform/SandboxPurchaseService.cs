using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// A sandbox store: each purchase asks for confirmation in a sheet drawn in the game, and "Buy" completes it at
/// once without charging anything. With the store switched off it never becomes initialised, as a store without
/// a connection does, so the game shows its own "unavailable" alert.
/// </summary>
public sealed class SandboxPurchaseService(World world, bool storeOn, IReadOnlyDictionary<string, string> prices) : IPurchaseService
{
    public const string SheetName = "PurchaseSheet";

    private readonly HashSet<string> _products = new(StringComparer.Ordinal);
    private PlatformScreen? _sheet;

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
        if (!IsInitialized || !_products.Contains(productId))
        {
            var reason = IsInitialized ? "unknown product" : "store not initialised";
            Log.Info($"Store: purchase of {productId} failed: {reason}.");
            onFailed?.Invoke(productId, reason);
            return;
        }
        if (_sheet is { IsOpen: true })
        {
            onFailed?.Invoke(productId, "another purchase is waiting for confirmation");
            return;
        }
        var price = prices.TryGetValue(productId, out var text) ? text : "";
        var sheet = new PlatformScreen(world, SheetName, "Confirm purchase", new Vector2(880f, 640f));
        PlatformScreen.AddLabel(sheet.Card, "Product", productId, 50f, new Vector2(0f, 200f), PlatformScreen.Ink);
        PlatformScreen.AddLabel(sheet.Card, "Price", price, 90f, new Vector2(0f, 300f), PlatformScreen.Primary);
        PlatformScreen.AddLabel(sheet.Card, "Note", "Sandbox: nothing is charged.", 40f, new Vector2(0f, 400f), PlatformScreen.Muted);
        sheet.AddButton("Buy", "Buy", new Vector2(-190f, -110f), new Vector2(340f, 130f), PlatformScreen.Primary, () =>
        {
            sheet.Close();
            Log.Info($"Store: sandbox purchase of {productId} completed.");
            PurchaseCompleted?.Invoke(productId);
            onSucceeded?.Invoke(productId);
        });
        sheet.AddButton("Cancel", "Cancel", new Vector2(190f, -110f), new Vector2(340f, 130f), PlatformScreen.Secondary, () =>
        {
            sheet.Close();
            Log.Info($"Store: purchase of {productId} cancelled.");
            onFailed?.Invoke(productId, "cancelled");
        });
        _sheet = sheet;
    }

    // Coin packs are consumed at once, so there is never anything to restore.
    public void RestorePurchases() => Log.Info("Store: nothing to restore.");
}
