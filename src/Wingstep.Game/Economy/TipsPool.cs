using Wingstep.Engine.Core;

/// <summary>Toast tips: a free tip from the pool shows each message, or a new one when every tip is showing.</summary>
public sealed class TipsPool : Component
{
    public GameObject TipsItemTemplate = null!;
    public List<TipsItem> pool = [];

    public void ShowTips(object?[]? param) => ShowTips(param is { Length: > 0 } ? param[0] as string ?? "" : "");

    public void ShowTips(string tips)
    {
        TipsItem item;
        if (pool.Count == 0)
        {
            item = World.Instantiate(TipsItemTemplate, parent: GameObject).RequireComponent<TipsItem>();
        }
        else
        {
            item = pool[0];
            pool.RemoveAt(0);
        }
        item.Show(tips);
    }

    public void Recovery(TipsItem item) => pool.Add(item);
}
