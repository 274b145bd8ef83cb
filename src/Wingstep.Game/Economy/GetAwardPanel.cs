using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>
/// The award popup: the message and one item cell per awarded item. An award that comes while another shows waits
/// in a queue and is shown when that one is closed.
/// </summary>
public sealed class GetAwardPanel : Component
{
    public Button AnyClose = null!;
    public Button Sure = null!;
    public Label msg = null!;
    public GameObject ItemRoot = null!;
    public GameObject ItemTemplate = null!;
    public List<GameObject> items = [];
    public Queue<object?[]?> queue = new();

    public void StartUp()
    {
        AnyClose.AddListener(Close);
        Sure.AddListener(Close);
    }

    public void OnGetAward(object?[]? args)
    {
        if (GameObject.ActiveSelf) queue.Enqueue(args);
        else Show(args);
    }

    public void Show(object?[]? args)
    {
        RefreshView(args is { Length: > 0 } ? args[0] as string : null, args is { Length: > 1 } ? args[1] as List<ItemInfo> : null);
        GameObject.SetActive(true);
    }

    public void RefreshView(string? message, List<ItemInfo>? infos)
    {
        msg.Text = message ?? "";
        if (infos is null) return;
        for (var i = 0; i < infos.Count; i++)
        {
            if (i >= items.Count)
            {
                var cell = World.Instantiate(ItemTemplate, parent: ItemRoot);
                cell.Name = $"items[{i}]";
                items.Add(cell);
            }
            items[i].RequireComponent<Item>().Refresh(infos[i]);
        }
        for (var i = infos.Count; i < items.Count; i++) items[i].SetActive(false);
    }

    public void Close()
    {
        if (queue.Count > 0) Show(queue.Dequeue());
        else GameObject.SetActive(false);
    }
}
