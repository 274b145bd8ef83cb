using Wingstep.Protocol;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Hosting;

/// <summary>What one run of the service is configured with. The keys default to the shipped deployment's.</summary>
public sealed record ServiceOptions
{
    /// <summary>The SQLite file; created with its tables when missing.</summary>
    public required string DatabasePath { get; init; }

    public WireMode Encoding { get; init; } = WireMode.Plain;

    /// <summary>AES key and IV and the codec alphabet; a game embedding the service hands over its own.</summary>
    public WireKeys Keys { get; init; } = new();

    /// <summary>Allows <c>/gem/add</c>, which hands out gems for nothing.</summary>
    public bool Sandbox { get; init; } = true;

    /// <summary>The app id the packs of a new catalogue carry.</summary>
    public string CatalogueAppId { get; init; } = "540000";

    /// <summary>Largest request body accepted; larger ones get 413.</summary>
    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Throws with a message fit for the command line when a value cannot work.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(DatabasePath)) throw new ArgumentException("The database path is empty.");
        if (System.Text.Encoding.UTF8.GetByteCount(Keys.AesIV) != 16)
            throw new ArgumentException("The AES IV must be 16 bytes of UTF-8 text.");
        if (Keys.AesKey.Length == 0) throw new ArgumentException("The AES key is empty.");
        _ = Keys.Codec;
        if (MaxBodyBytes <= 0) throw new ArgumentException("The body limit must be positive.");
    }
}
