using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>
/// The award popup: the message and one item cell per awarded item. An award that comes while another shows waits
/// in a queue and is shown when that one is closed; one that comes during a run waits until the run has ended, as
/// the popup would take the taps of the run and hold it.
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
        if (GameObject.ActiveSelf || World.FindComponent<GameManager>() is { GameState: GameState.Playing }) queue.Enqueue(args);
        else Show(args);
    }

    /// <summary>Shows the oldest award that waited for the run to end, unless one shows already.</summary>
    public void ShowWaiting()
    {
        if (!GameObject.ActiveSelf && queue.Count > 0) Show(queue.Dequeue());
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
