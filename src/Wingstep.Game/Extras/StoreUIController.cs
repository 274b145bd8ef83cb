/*
 * Builds the store's cells once, at start, by copying the template for each of the purchaser's
 * packs and filling in its labels. Each button passes its pack's product name to the purchaser,
 * which carries out the purchase. Packs changed afterwards do not alter the cells.
 */
using System.Globalization;
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Tamlo;

/// <summary>Fills the coin store panel with one cell per coin pack of the purchaser, in its order, when the scene starts.</summary>
public sealed class StoreUIController : Component
{
    public GameObject coinPackTemplate = null!;
    public GameObject productList = null!;
    public InAppPurchaser purchaser = null!;

    protected override void OnStarted()
    {
        foreach (var pack in purchaser.coinPacks)
        {
            var cell = World.Instantiate(coinPackTemplate, Vector3.Zero, Quaternion.Identity);
            Descendant(cell, "CoinValue").RequireComponent<Label>().Text = pack.coinValue.ToString(CultureInfo.InvariantCulture);
            var button = Descendant(cell, "Button");
            Descendant(button, "PriceString").RequireComponent<Label>().Text = pack.priceString;
            cell.SetParent(productList, keepWorldPosition: true);
            // Set after parenting, so the cell ends at scale one relative to the list whatever the
            // move left.
            cell.Transform.LocalScale = Vector3.One;
            var productName = pack.productName;
            button.RequireComponent<Button>().AddListener(() =>
            {
                Utilities.ButtonClickSound();
                purchaser.Purchase(productName);
            });
        }
    }

    /// <summary>
    /// A template lacking a named child stops the fill with an exception that names it.
    /// </summary>
    private static GameObject Descendant(GameObject parent, string name) =>
        parent.FindChild(name) ?? throw new InvalidOperationException($"The coin pack cell has no '{name}'.");
}
