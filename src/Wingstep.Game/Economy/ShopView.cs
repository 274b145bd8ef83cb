using System.Globalization;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>
/// The shop window: one cell per gem pack the game service offers, and the gem balance. Cells are made from the
/// template as the longest list needs them and reused after that; surplus cells are hidden, never destroyed.
/// </summary>
public sealed class ShopView : Component
{
    public bool initShop;
    public GameObject GoodsTemplate = null!;
    public GameObject? ShopPanel;
    public GameObject GoodsRoot = null!;
    public Label gen = null!;
    public List<GoodsInfo>? goodinfos = [];
    public List<GameObject> gooditems = [];
    public GameObject? oPenBtn;

    public void ShowShop()
    {
        ShopNet.Instacne.GetShopInfo();
        ShopPanel!.SetActive(true);
        oPenBtn?.SetActive(false);
    }

    public void CloseShop() => ShopPanel!.SetActive(false);

    public void RefreshShop(object?[]? agr)
    {
        goodinfos = agr is { Length: > 0 } ? agr[0] as List<GoodsInfo> : null;
        RefreshGen(agr);
        RefreshView();
    }

    public void RefreshGen(object?[]? agr)
    {
        if (gen is not { Exists: true }) return;
        gen.Text = (SMGameManager.instance?.coin_gem ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshView()
    {
        if (goodinfos is null) return;
        for (var i = 0; i < goodinfos.Count; i++)
        {
            if (i >= gooditems.Count)
            {
                var cell = World.Instantiate(GoodsTemplate, parent: GoodsRoot);
                // Named after the list that holds it, so a script or a trace can tell the cells apart.
                cell.Name = $"gooditems[{i}]";
                gooditems.Add(cell);
            }
            gooditems[i].RequireComponent<GoodsItem>().Refresh(goodinfos[i]);
        }
        for (var i = goodinfos.Count; i < gooditems.Count; i++) gooditems[i].RequireComponent<GoodsItem>().Refresh(null);
    }

    protected override void OnCreated()
    {
        initShop = true;
        if (SMGameManager.instance is { } bus)
        {
            bus.AddEventListener(EventID.RefreshData, RefreshGen);
            bus.AddEventListener(EventID.RefreshShop, RefreshShop);
        }
        ShopPanel ??= GameObject;
    }

    protected override void OnDestroyed()
    {
        if (!initShop || SMGameManager.instance is not { } bus) return;
        bus.ReMoveEventListener(EventID.RefreshData, RefreshGen);
        bus.ReMoveEventListener(EventID.RefreshShop, RefreshShop);
    }
}
