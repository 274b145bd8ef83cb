using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Platform;

/// <summary>The share panel of the real game in a window, with a pictures folder that takes no file.</summary>
public sealed class SharingWindowTests
{
    [SkippableFact]
    public void A_picture_saved_while_the_pictures_folder_refuses_files_lands_in_the_data_directory_and_says_why_in_the_log()
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth): the share test needs a virtual screen.");
        using var folder = new TempDirectory();
        var home = Path.Combine(folder.Path, "home");
        var data = Path.Combine(folder.Path, "data");
        var bin = Path.Combine(folder.Path, "bin");
        var opened = Path.Combine(folder.Path, "opened");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"/proc\"\n");
        // The system's opener would show the file; this one only notes what it was given.
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{opened}'\n");
        if (!OperatingSystem.IsLinux()) throw new SkipException("The test points the pictures folder at /proc, a folder no one can create a file in.");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var script = Path.Combine(folder.Path, "share.script");
        // A window's frame times follow the machine's load, so one tap may land; three rarely all do, and the
        // click waits well past the game-over panel.
        File.WriteAllText(script, "at 1.5 click goBtn\nat 3 tap\nat 3.6 tap\nat 4.2 tap\nat 8.5 click savePictureBtn\n");

        var result = WingstepProcess.Run(
            ["--service", "offline", "--data-dir", data, "--script", script, "--frames", "720"],
            underXvfb: true,
            new Dictionary<string, string?>
            {
                ["HOME"] = home,
                ["XDG_CONFIG_HOME"] = null,
                ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
            });

        Assert.True(result.ExitCode == 0, result.ToString());
        var picture = Assert.Single(Directory.GetFiles(data, "wingstep-*.png"));
        Assert.Contains($"[Warning] Could not save in '/proc' (", result.Stderr);
        Assert.Contains($"saving in '{data}' instead.", result.Stderr);
        Assert.Equal(new Uri(picture).AbsoluteUri, File.ReadAllText(opened).Trim());
    }
}
