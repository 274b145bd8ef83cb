namespace Wingstep.Engine.Storage;

/// <summary>Integers and texts under keys; changes are kept in memory until <see cref="Save"/> (or the store's own flush).</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>True when the key holds a text (false when it holds an integer or nothing).</summary>
    bool HoldsText(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes out (atomically for file-backed stores).</summary>
    void Save();
}
