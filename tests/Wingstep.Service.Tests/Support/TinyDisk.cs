using System.Diagnostics;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// A file system of a few hundred kilobytes (tmpfs) for one test, to fill up as a full disk. Mounting needs root;
/// without it the test reports itself skipped.
/// </summary>
internal sealed class TinyDisk : IDisposable
{
    private readonly TempFolder _folder = new();

    private TinyDisk()
    {
    }

    public string Path => _folder.Path;

    public string File(string name) => _folder.File(name);

    public static TinyDisk Mount(int kilobytes)
    {
        var disk = new TinyDisk();
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", disk.Path))
        {
            disk._folder.Dispose();
            Skip.If(true, "Cannot mount a tmpfs here (it needs root).");
        }

        return disk;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        _folder.Dispose();
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
