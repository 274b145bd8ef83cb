namespace Wingstep.Desktop.Hosting;

/// <summary>Facts the host reads from its environment, as pure functions of the variables so they can be tested.</summary>
public static class HostEnvironment
{
    public const string AppFolderName = "wingstep";

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/wingstep, else ~/.local/share/wingstep.</summary>
    public static string DefaultDataDirectory(Func<string, string?> variable)
    {
        var xdg = variable("XDG_DATA_HOME");
        // The XDG rules ignore a relative value, so a stray setting cannot scatter files into the working folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = variable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Whether a window can be opened: an X11 or Wayland display is named.</summary>
    public static bool HasDisplay(Func<string, string?> variable) =>
        !string.IsNullOrEmpty(variable("DISPLAY")) || !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));

    public static string? Variable(string name) => Environment.GetEnvironmentVariable(name);
}
