/*
 * Checks how the data folder and the presence of a display are derived from environment variables.
 * Both methods take a lookup function, so the tests hand in a dictionary and leave the real
 * environment alone.
 */
using Wingstep.Desktop.Hosting;

namespace Wingstep.Desktop.Tests.Hosting;

public sealed class HostEnvironmentTests
{
    /// <summary>
    /// An empty or relative XDG_DATA_HOME counts as unset, and the folder then falls back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/ann", "/data/wingstep")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/wingstep")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/wingstep")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/wingstep")]
    public void Default_data_directory_follows_the_xdg_rules(string? xdgDataHome, string home, string expected)
    {
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, HostEnvironment.DefaultDataDirectory(name => variables.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Either variable is enough, but an empty one counts as unset.
    /// </summary>
    [Theory]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_display_is_there_when_x11_or_wayland_is_named(string? display, string? wayland, bool expected)
    {
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, HostEnvironment.HasDisplay(name => variables.GetValueOrDefault(name)));
    }
}
