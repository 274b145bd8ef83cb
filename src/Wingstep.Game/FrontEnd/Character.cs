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

    protected override void OnCreated() => characterName = characterName.ToUpperInvariant();
}
