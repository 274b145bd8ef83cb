using System.Globalization;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>One pack cell of the shop window: the gems, the price and the button that opens the payment page.</summary>
public sealed class GoodsItem : Component
{
    public Label money = null!;
    public Button buy = null!;
    public GoodsInfo? goodsInfo;
    public Item Item = null!;

    public void Refresh(GoodsInfo? info)
    {
        if (info is null)
        {
            GameObject.SetActive(false);
            return;
        }
        goodsInfo = info;
        Item.Refresh(new ItemInfo(null, info.gem, true, 1.0f));
        money.Text = info.price.ToString(CultureInfo.InvariantCulture);
        // A reused cell must buy only the pack it shows now.
        buy.RemoveAllListeners();
        buy.AddListener(Buy);
        GameObject.SetActive(true);
    }

    public void Buy()
    {
        if (goodsInfo is not null) ShopNet.Instacne.StartPay(goodsInfo.id);
    }
}
