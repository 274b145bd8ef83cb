using Wingstep.Engine.Core;
using Wingstep.Game.Shared;
using Wingstep.Game.Tracing;

/// <summary>
/// The application's event bus and the gem balance the game service last reported. Exists once and survives
/// scene loads; the start-up of the online layer is the other half of this class. Everything here runs on
/// the main loop and is not locked.
/// </summary>
public sealed partial class SMGameManager : Component
{
    private int mCoinGem;

    /// <summary>A key is present only while at least one handler is registered for it.</summary>
    private readonly Dictionary<EventID, Action<object?[]?>> mEventMap = [];

    private static SMGameManager? _instance;

    public static SMGameManager? instance => _instance;

    /// <summary>The player's gem balance; only the game service's answers set it.</summary>
    public int coin_gem
    {
        get => mCoinGem;
        set
        {
            mCoinGem = value;
            TraceSignals.RaiseCoinGemChanged(value);
        }
    }

    internal IReadOnlyDictionary<EventID, Action<object?[]?>> EventMap => mEventMap;

    public void AddEventListener(EventID eventId, Action<object?[]?> action)
    {
        mEventMap[eventId] = mEventMap.TryGetValue(eventId, out var list) ? list + action : action;
    }

    /// <summary>Removes the most recently added equal handler (same receiver and method); the last one takes the key.</summary>
    public void ReMoveEventListener(EventID eventId, Action<object?[]?> action)
    {
        if (!mEventMap.TryGetValue(eventId, out var list)) return;
        if (list - action is { } rest) mEventMap[eventId] = rest;
        else mEventMap.Remove(eventId);
    }

    /// <summary>Calls every handler of the event in registration order with the same array; no handler, no effect.</summary>
    public void BroadcastEvent(EventID eventId, object?[]? args)
    {
        TraceSignals.RaiseEventBroadcast(eventId);
        if (mEventMap.TryGetValue(eventId, out var list)) list(args);
    }

    /// <summary>Tells every gem label to redraw; stores nothing.</summary>
    public void SaveGameData() => BroadcastEvent(EventID.RefreshData, null);

    public void MakeSingleton() => SingleLiveInstance.Claim(ref _instance, this);

    internal static void ResetClassWideState() => _instance = null;

    protected override void OnDestroyed()
    {
        SingleLiveInstance.Release(ref _instance, this);
    }
}
