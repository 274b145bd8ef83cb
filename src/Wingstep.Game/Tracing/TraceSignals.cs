namespace Wingstep.Game.Tracing;

/// <summary>
/// The events that exist only for the trace: the game raises them at the moments the trace records and never
/// listens to them itself, so they are kept apart from the events gameplay talks through.
/// </summary>
internal static class TraceSignals
{
    /// <summary>Raised with the jump count when a tap starts a jump.</summary>
    public static event Action<int>? Jumped;

    /// <summary>Raised with the plane's kind and the points scored when a jump lands.</summary>
    public static event Action<PlaneType, int>? Landed;

    /// <summary>Raised on the main loop as each exchange completes: its URL, status and duration in milliseconds.</summary>
    public static event Action<string, int, int>? ExchangeCompleted;

    /// <summary>
    /// Raised with the gem balance each time a service answer sets it, also when the value stays the same: a
    /// balance of 0 confirmed by the first login is news too.
    /// </summary>
    public static event Action<int>? CoinGemChanged;

    /// <summary>Raised with the event's id at the start of each broadcast on the event bus, listeners or not.</summary>
    public static event Action<EventID>? EventBroadcast;

    /// <summary>Raised with the heart count each time the hearts keeper stores it.</summary>
    public static event Action<int>? HeartsChanged;

    public static void RaiseHeartsChanged(int hearts) => HeartsChanged?.Invoke(hearts);

    public static void RaiseJumped(int count) => Jumped?.Invoke(count);

    public static void RaiseLanded(PlaneType kind, int points) => Landed?.Invoke(kind, points);

    public static void RaiseExchangeCompleted(string url, int status, int ms) => ExchangeCompleted?.Invoke(url, status, ms);

    public static void RaiseCoinGemChanged(int gem) => CoinGemChanged?.Invoke(gem);

    public static void RaiseEventBroadcast(EventID id) => EventBroadcast?.Invoke(id);

    internal static void ResetClassWideState()
    {
        Jumped = null;
        Landed = null;
        ExchangeCompleted = null;
        CoinGemChanged = null;
        EventBroadcast = null;
        HeartsChanged = null;
    }
}
