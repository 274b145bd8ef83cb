using System.Text.Encodings.Web;
using System.Text.Json;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Storage;

/// <summary>
/// The preference store as one JSON object in a data directory: integers as numbers, texts as strings.
/// <see cref="Save"/> writes only when something changed, and atomically: a temp file in the same folder, flushed
/// to disk, then renamed over the old file, so a crash leaves either the old or the new file, never half of one.
/// A file that cannot be read as such an object is moved aside as "&lt;name&gt;.corrupt" and the store starts from
/// defaults; a single value that is neither (a fraction, a number beyond 32 bits, a list) is dropped alone. Disposing saves what is still unsaved.
/// With an auto-save delay the store also writes on its own, on a worker thread: the first change after a save
/// starts the delay and every change made meanwhile goes out in the same write, so a killed process loses at most
/// the changes of that last delay while a burst of changes costs one write.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string DefaultFileName = "preferences.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps Chinese texts readable in the file; the file is never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Lock _writeGate = new();
    private readonly TimeSpan _autoSaveDelay;
    private readonly Timer? _autoSave;
    private bool _autoSaveArmed;
    private bool _disposed;

    /// <param name="autoSaveDelay">How long after a change the store writes it out by itself; null writes only on
    /// <see cref="Save"/> and when disposed.</param>
    public FilePreferenceStore(string directory, string fileName = DefaultFileName, TimeSpan? autoSaveDelay = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (string.IsNullOrEmpty(fileName) || Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(Path.GetFullPath(directory), fileName);
        LoadFromDisk();
        if (autoSaveDelay is { } delay)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero, nameof(autoSaveDelay));
            _autoSaveDelay = delay;
            _autoSave = new Timer(_ => AutoSave());
        }
    }

    public string FilePath { get; }

    public string CorruptPath => FilePath + ".corrupt";

    private string TempPath => FilePath + ".tmp";

    /// <summary>
    /// Writes the changes out. A failed write is logged as an error, leaves the old file as it was and keeps the
    /// changes pending, so the next save (or disposing) tries again.
    /// </summary>
    public override void Save()
    {
        // One write at a time: the worker's and the caller's would share the temp file.
        lock (_writeGate) Write();
    }

    /// <summary>Writes the pending changes on the worker now instead of after the delay; the caller does not wait
    /// for the disk. Without an auto-save delay it is <see cref="Save"/>.</summary>
    public void SaveSoon()
    {
        if (_autoSave is null)
        {
            Save();
            return;
        }
        lock (Gate)
        {
            if (_disposed) return;
            _autoSaveArmed = true;
            _autoSave.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Stops writing on its own and saves what is still unsaved.</summary>
    public void Dispose()
    {
        lock (Gate) _disposed = true;
        _autoSave?.Dispose();
        Save();
    }

    private protected override void OnChanged()
    {
        if (_autoSave is null || _autoSaveArmed || _disposed) return;
        _autoSaveArmed = true;
        _autoSave.Change(_autoSaveDelay, Timeout.InfiniteTimeSpan);
    }

    private void AutoSave()
    {
        lock (Gate)
        {
            // Changes from now on start a new delay; they may still make it into this write.
            _autoSaveArmed = false;
            if (_disposed) return;
        }
        Save();
    }

    private void Write()
    {
        if (!IsDirty) return;
        var (values, change) = Snapshot();
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in values)
                    {
                        if (value.Text is { } text) writer.WriteString(key, text);
                        else writer.WriteNumber(key, value.Int);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            MarkSaved(change);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteTempFile();
            Log.Error($"Could not save preferences to '{FilePath}': {e.Message}");
        }
    }

    private void LoadFromDisk()
    {
        // Left by a save that was cut short; the real file is still the previous complete one.
        DeleteTempFile();
        if (!File.Exists(FilePath)) return;
        var bytes = File.ReadAllBytes(FilePath);
        if (TryParse(bytes, out var values, out var dropped, out var problem))
        {
            // A value no key can hold goes alone: the other keys keep theirs, and the next save leaves it out.
            foreach (var reason in dropped) Log.Warning($"Preferences file '{FilePath}': {reason}; its default is used.");
            Load(values, changed: dropped.Count > 0);
            if (dropped.Count > 0) Save();
            return;
        }
        File.Move(FilePath, CorruptPath, overwrite: true);
        Log.Warning($"Preferences file '{FilePath}' is unreadable ({problem}); kept as '{CorruptPath}', starting from defaults.");
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, PreferenceValue> values, out List<string> dropped, out string problem)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        dropped = [];
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {document.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (ReadEntry(property, out var key, out var entry) is { } reason) dropped.Add(reason);
                else values[key] = entry;
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>One key and value, or why the entry cannot be kept.</summary>
    private static string? ReadEntry(JsonProperty property, out string key, out PreferenceValue entry)
    {
        key = "";
        entry = default;
        // Text that is not Unicode (invalid UTF-8, a lone surrogate) surfaces only when it is read, as an
        // InvalidOperationException, or reads back with the lone surrogate in it.
        try
        {
            key = property.Name;
        }
        catch (InvalidOperationException)
        {
            return "a key is not valid text";
        }
        if (LoneSurrogateAt(key) >= 0) return "a key is not valid text";
        var value = property.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            entry = PreferenceValue.Of(number);
            return null;
        }
        if (value.ValueKind != JsonValueKind.String) return $"'{key}' holds {value.GetRawText()}, neither a 32-bit integer nor a text";
        string text;
        try
        {
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return $"the text of '{key}' is not valid text";
        }
        if (LoneSurrogateAt(text) >= 0) return $"the text of '{key}' is not valid text";
        entry = PreferenceValue.Of(text);
        return null;
    }

    private void DeleteTempFile()
    {
        try
        {
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished preferences file '{TempPath}': {e.Message}");
        }
    }
}
