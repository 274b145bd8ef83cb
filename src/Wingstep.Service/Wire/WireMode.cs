namespace Wingstep.Service.Wire;

/// <summary>How parameters and replies are encoded; the game must be built for the same mode.</summary>
public enum WireMode
{
    /// <summary>The codec, with gzip replies.</summary>
    Plain,

    /// <summary>AES-128-CBC carried as Base64.</summary>
    Aes,
}
