using System.Buffers;
using System.Text.Json;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// The local game services' file in the data directory. Written whole and atomically (a temporary file, flushed,
/// then renamed over the old one); a file that cannot be read is moved aside as "&lt;name&gt;.corrupt" and the
/// services start empty, so a bad file never stops the game and is not lost. A save happens in play (an unlock, a
/// reported score), so it writes from a buffer it keeps, made ready by <see cref="Prepare"/>.
/// </summary>
public sealed class GameServicesFile(string path)
{
    public const string FileName = "game-services.json";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    // A save makes no writer: the process keeps one, pointed at the saving file's buffer under a lock (saves are rare;
    // worlds on several threads may save). It holds nothing but that buffer, so there is nothing to release.
    private static readonly Lock WriterGate = new();
    private static Utf8JsonWriter? _writer;

    private readonly string _tempPath = path + ".tmp";
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);

    public string Path { get; } = path;

    public GameServicesRecord Load()
    {
        if (!File.Exists(Path)) return new GameServicesRecord();
        try
        {
            var record = JsonSerializer.Deserialize(File.ReadAllText(Path), GameServicesJson.Default.GameServicesRecord);
            if (record?.Leaderboards is null || record.Achievements is null || record.Leaderboards.Values.Any(static l => l is null || l.Any(static e => e is null)))
            {
                throw new JsonException("missing or empty members");
            }
            return record;
        }
        catch (JsonException e)
        {
            File.Move(Path, Path + ".corrupt", overwrite: true);
            Log.Warning($"Game services: '{Path}' could not be read ({e.Message}); it was kept as '{Path}.corrupt' and the services start empty.");
            return new GameServicesRecord();
        }
    }

    /// <summary>
    /// Does a save's first-use set-up (the serializer's and the writer's) without writing, so the first save in
    /// play does not: call it when the services start.
    /// </summary>
    public void Prepare(GameServicesRecord record) => Serialize(record);

    public void Save(GameServicesRecord record)
    {
        Serialize(record);
        using (var handle = File.OpenHandle(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, _buffer.WrittenSpan, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(_tempPath, Path, overwrite: true);
    }

    private void Serialize(GameServicesRecord record)
    {
        _buffer.ResetWrittenCount();
        lock (WriterGate)
        {
            if (_writer is null) _writer = new Utf8JsonWriter(_buffer, WriterOptions);
            else _writer.Reset(_buffer);
            JsonSerializer.Serialize(_writer, record, GameServicesJson.Default.GameServicesRecord);
            _writer.Flush();
        }
    }
}
