/// <summary>Application events of the event bus; the comment of each gives its argument array.</summary>
public enum EventID
{
    /// <summary>[int]: 200 after an accepted login, -200 after a refused one.</summary>
    OnLoginOver = 0,

    /// <summary>Not raised.</summary>
    OnGetOpenOver = 1,

    /// <summary>Not raised.</summary>
    PaySDK = 2,

    /// <summary>[string message, List&lt;ItemInfo&gt; items].</summary>
    GetAward = 3,

    /// <summary>[string]: the message to show.</summary>
    PopuTips = 4,

    /// <summary>[int]: the new gem balance, or -1 after a refused spend.</summary>
    CostGem = 5,

    /// <summary>No argument array.</summary>
    RefreshData = 6,

    /// <summary>[List&lt;GoodsInfo&gt;], by reference.</summary>
    RefreshShop = 7,

    /// <summary>[bool]: true while the request manager has unfinished requests.</summary>
    RefreshNetMask = 8,
}
