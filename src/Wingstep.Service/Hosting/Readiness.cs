using Wingstep.Service.Storage;

namespace Wingstep.Service.Hosting;

/// <summary>
/// Whether this node should be sent requests: not while it drains for a shutdown, nor while its store has stopped
/// taking writes (<see cref="StoreStatus"/>) or cannot reach its database. Balancers ask often, so one probe of the store serves every check that comes while it runs and for a
/// short while after.
/// </summary>
public sealed class Readiness(IGameStore store, TimeProvider time)
{
    /// <summary>How long a probe's answer is reused.</summary>
    private static readonly TimeSpan Freshness = TimeSpan.FromMilliseconds(250);

    /// <summary>A database that does not answer within this is as good as unreachable to the balancer.</summary>
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    private readonly Lock _gate = new();
    private Task<bool>? _probe;
    private long _probeStarted;
    private volatile bool _draining;

    public bool IsDraining => _draining;

    /// <summary>From now on the node says it is not ready, whatever its store says.</summary>
    public void StartDraining() => _draining = true;

    /// <summary>Null when ready, otherwise why not, for the operator reading the check's answer.</summary>
    public async Task<string?> ReasonNotReadyAsync()
    {
        if (_draining) return "shutting down";
        // A store that stopped itself after a disk fault stays stopped until a restart; no probe can change that.
        if (store.Status.StopReason is { } stopped) return "the store has stopped taking writes: " + stopped;
        return await StoreWritableAsync() ? null : "the store does not take writes";
    }

    private Task<bool> StoreWritableAsync()
    {
        lock (_gate)
        {
            var now = time.GetTimestamp();
            if (_probe is null || (_probe.IsCompleted && time.GetElapsedTime(_probeStarted, now) >= Freshness))
            {
                _probe = ProbeAsync();
                _probeStarted = now;
            }

            return _probe;
        }
    }

    private async Task<bool> ProbeAsync()
    {
        using var timeout = new CancellationTokenSource(ProbeTimeout, time);
        return await store.IsWritableAsync(timeout.Token);
    }
}
