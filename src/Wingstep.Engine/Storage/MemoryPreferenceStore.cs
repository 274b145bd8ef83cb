namespace Wingstep.Engine.Storage;

/// <summary>
/// Integers and texts under keys, kept in memory; the default store of a world and the one tests use. A key holds
/// one kind of value: reading it as the other kind gives the default. Main thread only.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last successful <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    internal IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(CheckKey(key), out var value) && !value.IsText ? value.Int : defaultValue;

    public void SetInt(string key, int value) => Set(CheckKey(key), PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(CheckKey(key), out var value) && value.Text is { } text ? text : defaultValue;

    public void SetString(string key, string value) => Set(CheckKey(key), PreferenceValue.Of(CheckText(value, nameof(value))));

    public bool HasKey(string key) => _values.ContainsKey(CheckKey(key));

    public void DeleteKey(string key)
    {
        if (_values.Remove(CheckKey(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Replaces every value with the other store's, as saved.</summary>
    public void CopyFrom(MemoryPreferenceStore other)
    {
        Load(new Dictionary<string, PreferenceValue>(other._values, StringComparer.Ordinal));
    }

    /// <summary>Nothing to write in memory; the changes count as saved.</summary>
    public virtual void Save() => IsDirty = false;

    private protected void MarkSaved() => IsDirty = false;

    /// <summary>Replaces every value with what was read from storage, without marking anything changed.</summary>
    private protected void Load(Dictionary<string, PreferenceValue> values)
    {
        _values.Clear();
        foreach (var (key, value) in values) _values[key] = value;
        IsDirty = false;
    }

    private void Set(string key, PreferenceValue value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    private static string CheckKey(string key) => CheckText(key, nameof(key));

    // A lone surrogate is no Unicode text: it cannot be written to the file, so it is refused when set rather
    // than failing every later save.
    private static string CheckText(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        var bad = LoneSurrogateAt(text);
        if (bad >= 0) throw new ArgumentException($"The text has a lone surrogate at index {bad} and cannot be stored.", name);
        return text;
    }

    /// <summary>Index of the first surrogate without its partner, or -1 for well-formed text.</summary>
    internal static int LoneSurrogateAt(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return i;
        }
        return -1;
    }
}
