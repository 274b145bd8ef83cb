/*
 * Loads the coin total from the preferences at start, then stores each addition or removal before
 * announcing the new total to subscribers.
 */
using Wingstep.Engine.Core;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>Keeps the coin balance (stored; a negative one found at a start falls back to the default). One per process, kept across loads.</summary>
public sealed class CoinManager : Component
{
    public const string PPK_COINS = "TAMLO_COINS";

    private static CoinManager? _instance;

    public static event Action<int>? CoinsUpdated;

    public int initialCoins;

    private int _coins;

    public static CoinManager Instance => _instance ?? throw new InvalidOperationException("No CoinManager is live.");

    public int Coins
    {
        get => _coins;
        // Changes memory only: no event is raised, and the preferences get the value with the next
        // add or remove.
        set => _coins = value;
    }

    /// <summary>
    /// Replaces any unsaved total without raising CoinsUpdated; initialCoins applies only while the
    /// key has no stored value.
    /// </summary>
    public void Reset() => _coins = World.Preferences.GetInt(PPK_COINS, initialCoins);

    public void AddCoins(int amount)
    {
        _coins += amount;
        World.Preferences.SetInt(PPK_COINS, _coins);
        CoinsUpdated?.Invoke(_coins);
    }

    public void RemoveCoins(int amount)
    {
        _coins -= amount;
        World.Preferences.SetInt(PPK_COINS, _coins);
        CoinsUpdated?.Invoke(_coins);
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnStarted() => Reset();

    internal static void ResetClassWideState()
    {
        _instance = null;
        // A static event outlives its world, so handlers left subscribed would run on the next
        // world's coins.
        CoinsUpdated = null;
    }
}
