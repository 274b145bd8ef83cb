namespace Wingstep.Service.Storage;

/// <summary>
/// Whether the store still takes writes. A store whose disk failed a commit no longer knows what is on it, so it
/// stops taking writes for good rather than carry on, and says why here; only a restart that reopens (and checks)
/// the database clears it. The node's readiness reads this.
/// </summary>
public sealed class StoreStatus
{
    private Stop? _stop;

    /// <summary>False once the store has stopped taking writes.</summary>
    public bool TakesWrites => Volatile.Read(ref _stop) is null;

    /// <summary>Why the store stopped taking writes, one line; null while it takes them.</summary>
    public string? StopReason => Volatile.Read(ref _stop)?.Reason;

    /// <summary>When the store stopped taking writes; null while it takes them.</summary>
    public DateTimeOffset? StoppedAt => Volatile.Read(ref _stop)?.At;

    /// <summary>Stops the store; the first reason is the one kept. True when this call stopped it.</summary>
    internal bool StopWrites(string reason, DateTimeOffset at) =>
        Interlocked.CompareExchange(ref _stop, new Stop(reason, at), null) is null;

    private sealed record Stop(string Reason, DateTimeOffset At);
}
