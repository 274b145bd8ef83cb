using System.Text.Json;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// The local game services' file in the data directory. Written whole and atomically (a temporary file, flushed,
/// then renamed over the old one); a file that cannot be read is moved aside as "&lt;name&gt;.corrupt" and the
/// services start empty, so a bad file never stops the game and is not lost.
/// </summary>
public sealed class GameServicesFile(string path)
{
    public const string FileName = "game-services.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public string Path { get; } = path;

    public GameServicesRecord Load()
    {
        if (!File.Exists(Path)) return new GameServicesRecord();
        try
        {
            var record = JsonSerializer.Deserialize<GameServicesRecord>(File.ReadAllText(Path), Options);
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

    public void Save(GameServicesRecord record)
    {
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, record, Options);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }
}
