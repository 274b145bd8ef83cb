using System.Collections.Concurrent;

namespace Wingstep.Service.Scores;

/// <summary>
/// The accounts with a claim at the verifier. One claim per account waits or replays at a time, so one account
/// sending many cannot fill the verifier's queue and crowd out every other player's claim.
/// </summary>
public sealed class ClaimsInReview
{
    private readonly ConcurrentDictionary<long, byte> _accounts = new();

    /// <summary>Takes the account's place at the verifier; false when it has a claim there already.</summary>
    public bool TryEnter(long accountId) => _accounts.TryAdd(accountId, 0);

    public void Leave(long accountId) => _accounts.TryRemove(accountId, out _);
}
