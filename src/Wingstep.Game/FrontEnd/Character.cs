using Tamlo;
using Wingstep.Engine.Core;

/// <summary>One selectable character of the roster: its place, name, price and whether it is free.</summary>
public sealed class Character : Component
{
    public int characterSequenceNumber;
    public string characterName = "";
    public int price;
    public bool isFree;

    /// <summary>Free, or unlocked earlier (the upper-cased name is the key of its stored lock state).</summary>
    public bool IsUnlocked => isFree || World.Preferences.GetInt(characterName, 0) == 1;

    /// <summary>Whether the coin balance covers the price; unlocks are paid in coins, so they are judged on coins.</summary>
    public bool IsAffordable => CoinManager.Instance.Coins >= price;

    /// <summary>
    /// True when the character is (now) unlocked. A locked one is unlocked only when the coins cover its price; the
    /// coins are taken and the flag stored in one save, so a stop in between can neither lose the coins nor give
    /// the character away.
    /// </summary>
    public bool Unlock()
    {
        if (IsUnlocked) return true;
        if (!IsAffordable) return false;
        CoinManager.Instance.RemoveCoins(price);
        World.Preferences.SetInt(characterName, 1);
        World.Preferences.Save();
        return true;
    }

    protected override void OnCreated() => characterName = characterName.ToUpperInvariant();
}
