using System.Security.Cryptography;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// This installation's device id, kept in a file of their own and made on first use (32 random hexadecimal digits),
/// so each installation logs in to its own account. The id names the player's account, so any id the login can
/// carry is kept as it is, whoever wrote it; only a file that holds none is kept aside and replaced, never
/// overwritten.
/// </summary>
public sealed class DeviceIdFile(string path)
{
    public const string FileName = "device-id";

    /// <summary>Longer ids are no device's; the file is not someone's id then.</summary>
    public const int MaxLength = 128;

    private string? _id;

    public string Path { get; } = path;

    public string Read()
    {
        if (_id is not null) return _id;
        if (File.Exists(Path))
        {
            var (text, problem) = ReadId(Path);
            if (problem is null) return _id = text;
            var aside = Path + ".bad";
            File.Move(Path, aside, overwrite: true);
            Log.Warning($"The device id file '{Path}' held no device id ({problem}); kept it as '{aside}' and made a new id.");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        return _id = id;
    }

    /// <summary>
    /// Whether the login can carry the id as it stands: visible ASCII characters only (it travels unescaped
    /// among the request's parameters), no '&amp;' or '=' (they would split it), and a sane length.
    /// </summary>
    public static bool IsCarriable(string id) =>
        id.Length is > 0 and <= MaxLength && id.All(c => c is > ' ' and <= '~' and not '&' and not '=');

    private static (string Id, string? Problem) ReadId(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true)).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            return ("", e.Message);
        }
        return IsCarriable(text) ? (text, null) : ("", text.Length == 0 ? "it is empty" : "not an id the login can carry");
    }
}
