namespace Wingstep.Service.Tests.Support;

/// <summary>
/// What the clients of one account know happened to it: the changes the service confirmed, and the ones whose
/// reply never came (sent to a node as it was killed), which may or may not have been committed.
/// </summary>
internal sealed class AccountLedger(string deviceId)
{
    private readonly Lock _gate = new();
    private readonly List<int> _inDoubt = [];

    public string DeviceId { get; } = deviceId;

    public string Uid { get; set; } = "";

    /// <summary>The current token; a relogin by any client of the account replaces it for all of them.</summary>
    public string Token
    {
        get { lock (_gate) return field; }
        set { lock (_gate) field = value; }
    } = "";

    public long Confirmed { get; private set; }

    public int PaymentsConfirmed { get; private set; }

    public int PaymentsInDoubt { get; private set; }

    public int ReportsReceived { get; private set; }

    public int HeartbeatsInDoubt { get; private set; }

    public void Confirm(int change, bool payment = false)
    {
        lock (_gate)
        {
            Confirmed += change;
            if (payment) PaymentsConfirmed++;
        }
    }

    public void Doubt(int change, bool payment = false)
    {
        lock (_gate)
        {
            _inDoubt.Add(change);
            if (payment) PaymentsInDoubt++;
        }
    }

    public void Report() { lock (_gate) ReportsReceived++; }

    public void DoubtHeartbeat() { lock (_gate) HeartbeatsInDoubt++; }

    /// <summary>Whether the final balance is the confirmed one plus some of the changes in doubt: nothing lost, nothing made up.</summary>
    public bool Explains(long final)
    {
        var reachable = new HashSet<long> { 0 };
        foreach (var change in _inDoubt) reachable.UnionWith(reachable.Select(r => r + change).ToList());
        return reachable.Contains(final - Confirmed);
    }
}
