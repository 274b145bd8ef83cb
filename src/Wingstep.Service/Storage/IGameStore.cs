namespace Wingstep.Service.Storage;

/// <summary>
/// Everything the service keeps. Each balance change is atomic inside the store, so callers never
/// read-modify-write a balance themselves. A change is durable once its task completes.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Whether the store still takes writes (see <see cref="StoreStatus"/>).</summary>
    StoreStatus Status { get; }

    /// <summary>Finds the account of this device and app, creating it on first login, and sets its token.</summary>
    ValueTask<LoginOutcome> LoginAsync(string appId, string deviceId, byte[] tokenHash, CancellationToken cancellation);

    /// <summary>The account whose current token has this hash, or null.</summary>
    ValueTask<Account?> AuthenticateAsync(long accountId, byte[] tokenHash, CancellationToken cancellation);

    ValueTask<Account?> FindAccountAsync(long accountId, CancellationToken cancellation);

    ValueTask<IReadOnlyList<GemPack>> ListPacksAsync(CancellationToken cancellation);

    /// <summary>Takes gems off the caller's balance; refused (balance unchanged) when it is short.</summary>
    ValueTask<CallerResult<BalanceChange>> SpendAsync(Credential caller, int gem, CancellationToken cancellation);

    /// <summary>Adds gems to the caller's balance; refused when it would pass <see cref="int.MaxValue"/>.</summary>
    ValueTask<CallerResult<BalanceChange>> AddAsync(Credential caller, int gem, CancellationToken cancellation);

    /// <summary>Credits a pack and queues its recharge report; null for an unknown account or pack,
    /// or when the balance would overflow.</summary>
    ValueTask<Recharge?> PayAsync(long accountId, int packId, CancellationToken cancellation);

    /// <summary>The caller's oldest recharge not yet reported, marked reported in the same step so that it is
    /// reported once however many callers ask at the same time; null when none.</summary>
    ValueTask<CallerResult<Recharge?>> TakeUnreportedRechargeAsync(Credential caller, CancellationToken cancellation);

    /// <summary>
    /// Marks a payment form token used; false when it was used before. Kept until it expires (then it is refused as
    /// expired anyway), so one token pays once, on whichever node.
    /// </summary>
    ValueTask<bool> UseFormTokenAsync(byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken cancellation);

    /// <summary>Opens a purchase order for a pack; null for an unknown pack.</summary>
    ValueTask<Order?> CreateOrderAsync(long accountId, int packId, CancellationToken cancellation);

    /// <summary>Whether the store answers and would take a write now; false, never an exception, when it cannot.</summary>
    ValueTask<bool> IsWritableAsync(CancellationToken cancellation);
}
