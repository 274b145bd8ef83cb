using Raylib_cs;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// The window's icon: the picture beside the executable, which is also the Linux desktop entry's (its drawing is
/// release/icon/wingstep.svg).
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "wingstep.png";

    /// <summary>Gives the open window the icon; without a readable picture it keeps the default one, with a warning.</summary>
    public static void Apply()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon: '{path}' is missing.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"No window icon: '{path}' is not a picture Raylib reads.");
            return;
        }
        // The window keeps its own copy of the pixels.
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
