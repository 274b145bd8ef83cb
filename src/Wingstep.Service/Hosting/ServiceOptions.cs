using Wingstep.Service.Wire;

namespace Wingstep.Service.Hosting;

/// <summary>What one run of the service is configured with. Key and IV default to the game's own settings.</summary>
public sealed record ServiceOptions
{
    /// <summary>The SQLite file; created with its tables when missing.</summary>
    public required string DatabasePath { get; init; }

    public WireMode Encoding { get; init; } = WireMode.Plain;

    public string AesKey { get; init; } = DeploymentSettings.Current.AesKey;

    public string AesIV { get; init; } = DeploymentSettings.Current.AesIV;

    /// <summary>Allows <c>/gem/add</c>, which hands out gems for nothing.</summary>
    public bool Sandbox { get; init; } = true;

    /// <summary>The app id the packs of a new catalogue carry.</summary>
    public string CatalogueAppId { get; init; } = DeploymentSettings.Current.AppId;

    /// <summary>Largest request body accepted; larger ones get 413.</summary>
    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Throws with a message fit for the command line when a value cannot work.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(DatabasePath)) throw new ArgumentException("The database path is empty.");
        if (System.Text.Encoding.UTF8.GetByteCount(AesIV) != 16)
            throw new ArgumentException("The AES IV must be 16 bytes of UTF-8 text.");
        if (AesKey.Length == 0) throw new ArgumentException("The AES key is empty.");
        if (MaxBodyBytes <= 0) throw new ArgumentException("The body limit must be positive.");
    }
}
