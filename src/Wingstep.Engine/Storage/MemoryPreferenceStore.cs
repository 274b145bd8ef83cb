namespace Wingstep.Engine.Storage;

/// <summary>
/// Integers and texts under keys, kept in memory; the default store of a world and the one tests use. A key holds
/// one kind of value: reading it as the other kind gives the default. Safe to use from any thread, so a file-backed
/// store can write the values out from a worker while the game goes on changing them.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private long _changes;
    private long _savedChanges;

    private protected Lock Gate { get; } = new();

    /// <summary>True when something changed since the last successful <see cref="Save"/>.</summary>
    public bool IsDirty
    {
        get
        {
            lock (Gate) return _changes != _savedChanges;
        }
    }

    public int Count
    {
        get
        {
            lock (Gate) return _values.Count;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        lock (Gate) return _values.TryGetValue(key, out var value) && !value.IsText ? value.Int : defaultValue;
    }

    public void SetInt(string key, int value) => Set(CheckKey(key), PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        lock (Gate) return _values.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;
    }

    public void SetString(string key, string value) => Set(CheckKey(key), PreferenceValue.Of(CheckText(value, nameof(value))));

    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (Gate) return _values.ContainsKey(key);
    }

    public bool HoldsText(string key)
    {
        CheckKey(key);
        lock (Gate) return _values.TryGetValue(key, out var value) && value.IsText;
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (Gate)
        {
            if (_values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            Changed();
        }
    }

    /// <summary>Replaces every value with the other store's, as saved.</summary>
    public void CopyFrom(MemoryPreferenceStore other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Load(new Dictionary<string, PreferenceValue>(other.Entries(), StringComparer.Ordinal));
    }

    /// <summary>A copy of every key and value.</summary>
    internal KeyValuePair<string, PreferenceValue>[] Entries() => Snapshot().Values;

    /// <summary>Nothing to write in memory; the changes count as saved.</summary>
    public virtual void Save()
    {
        lock (Gate) _savedChanges = _changes;
    }

    /// <summary>Called under <see cref="Gate"/> after every change.</summary>
    private protected virtual void OnChanged()
    {
    }

    /// <summary>A copy of every value and the change it reflects, to write out without holding the lock.</summary>
    private protected (KeyValuePair<string, PreferenceValue>[] Values, long Change) Snapshot()
    {
        lock (Gate) return ([.. _values], _changes);
    }

    /// <summary>The values as of <paramref name="change"/> are stored; later changes stay pending.</summary>
    private protected void MarkSaved(long change)
    {
        lock (Gate) _savedChanges = Math.Max(_savedChanges, change);
    }

    /// <summary>
    /// Replaces every value with what was read from storage; <paramref name="changed"/> when that differs from what
    /// storage holds (a value was left out), so the next save writes it.
    /// </summary>
    private protected void Load(Dictionary<string, PreferenceValue> values, bool changed = false)
    {
        lock (Gate)
        {
            _values.Clear();
            foreach (var (key, value) in values) _values[key] = value;
            _savedChanges = _changes;
            if (changed) Changed();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (Gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Changed();
        }
    }

    private void Changed()
    {
        _changes++;
        OnChanged();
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
