using System.Globalization;
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>An item picture with its count badge, in a pack cell and in the award panel.</summary>
public sealed class Item : Component
{
    public Label num = null!;
    public GameObject numBg = null!;
    public Image icon = null!;
    public ItemInfo? itemInfo;

    public void Refresh(ItemInfo? info)
    {
        if (info is null)
        {
            GameObject.SetActive(false);
            return;
        }
        itemInfo = info;
        Transform.LocalScale = new Vector3(info.size);
        numBg.SetActive(info.ShowNum);
        num.Text = info.Num.ToString(CultureInfo.InvariantCulture);
        // A cell hidden by a shorter list must come back when a longer one reuses it.
        GameObject.SetActive(true);
    }
}
