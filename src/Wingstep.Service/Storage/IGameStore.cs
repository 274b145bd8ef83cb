namespace Wingstep.Service.Storage;

/// <summary>
/// Everything the service keeps. Each balance change is atomic inside the store, so callers never
/// read-modify-write a balance themselves.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>Finds the account of this device and app, creating it on first login, and sets its token.</summary>
    LoginOutcome Login(string appId, string deviceId, byte[] tokenHash);

    /// <summary>The account whose current token has this hash, or null.</summary>
    Account? Authenticate(long accountId, byte[] tokenHash);

    Account? FindAccount(long accountId);

    IReadOnlyList<GemPack> ListPacks();

    /// <summary>Takes gems off the balance; refused (balance unchanged) when it is short.</summary>
    BalanceChange Spend(long accountId, int gem);

    /// <summary>Adds gems; refused when the balance would pass <see cref="int.MaxValue"/>.</summary>
    BalanceChange Add(long accountId, int gem);

    /// <summary>Credits a pack and queues its recharge report; null for an unknown account or pack,
    /// or when the balance would overflow.</summary>
    Recharge? Pay(long accountId, int packId);

    /// <summary>The oldest recharge not yet reported, marked reported in the same step; null when none.</summary>
    Recharge? TakeUnreportedRecharge(long accountId);

    /// <summary>Opens a purchase order for a pack; null for an unknown pack.</summary>
    Order? CreateOrder(long accountId, int packId);
}
