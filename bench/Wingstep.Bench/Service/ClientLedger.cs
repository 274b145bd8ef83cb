namespace Wingstep.Bench.Service;

/// <summary>
/// What one client of the cluster trial knows of its account: the changes the service acknowledged, and those
/// whose answer never came or was an error, which may or may not have been applied.
/// </summary>
internal sealed class ClientLedger
{
    public string DeviceId { get; set; } = "";

    public long Acknowledged { get; set; }

    public List<int> InDoubt { get; set; } = [];

    public int PaymentsAcknowledged { get; set; }

    public int PaymentsInDoubt { get; set; }

    public int ReportsReceived { get; set; }

    public int HeartbeatsInDoubt { get; set; }

    public int NegativeBalancesSeen { get; set; }

    /// <summary>
    /// How the database's balance compares with what the client knows: 0 when it is the acknowledged changes plus
    /// some of those in doubt; above 0 when it passes every such sum (a change applied twice); below 0 otherwise
    /// (an acknowledged change lost).
    /// </summary>
    public int Compare(long balance)
    {
        var reachable = new HashSet<long> { 0 };
        foreach (var change in InDoubt) reachable.UnionWith(reachable.Select(r => r + change).ToList());
        var delta = balance - Acknowledged;
        if (reachable.Contains(delta)) return 0;
        return delta > reachable.Max() ? 1 : -1;
    }
}
