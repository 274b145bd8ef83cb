namespace Tamlo;

/// <summary>What decides when the player is asked for a rating.</summary>
public enum RequestMode
{
    GameBased = 0,
    TimeBased = 1,
}
