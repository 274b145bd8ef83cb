using System.Security.Cryptography;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// This installation's device id: 32 random hexadecimal digits kept in a file of their own, made on first use,
/// so each installation logs in to its own account. A file that does not hold such an id is kept aside and
/// replaced, never overwritten.
/// </summary>
public sealed class DeviceIdFile(string path)
{
    public const string FileName = "device-id";

    private string? _id;

    public string Path { get; } = path;

    public string Read()
    {
        if (_id is not null) return _id;
        if (File.Exists(Path))
        {
            var text = File.ReadAllText(Path).Trim();
            if (IsId(text)) return _id = text;
            var aside = Path + ".bad";
            File.Move(Path, aside, overwrite: true);
            Log.Warning($"The device id file '{Path}' held no device id; kept it as '{aside}' and made a new id.");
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

    private static bool IsId(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
