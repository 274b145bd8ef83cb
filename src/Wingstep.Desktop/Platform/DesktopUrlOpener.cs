using System.Diagnostics;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// Opens web and mail addresses with the system's opener. The address is one argument of the opener's
/// process, never text for a shell, and only http, https and mailto addresses are handed on: anything else
/// (files, scripts, other programs' schemes) is refused with a warning.
/// </summary>
public sealed class DesktopUrlOpener(Func<ProcessStartInfo, bool>? start = null) : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start = start ?? StartProcess;

    public bool Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        try
        {
            return _start(StartInfo(uri.AbsoluteUri));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens a picture or clip the game wrote itself: only an existing PNG or GIF file, handed on as a file
    /// address, so nothing else on the machine can be started this way.
    /// </summary>
    public bool OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var extension = Path.GetExtension(full);
        if (!File.Exists(full) || !(extension.Equals(".png", StringComparison.OrdinalIgnoreCase) || extension.Equals(".gif", StringComparison.OrdinalIgnoreCase)))
        {
            Log.Warning($"Refused to open '{path}': only PNG and GIF files the game saved are opened.");
            return false;
        }
        var address = new Uri(full).AbsoluteUri;
        try
        {
            return _start(StartInfo(address));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{full}': {e.Message}");
            return false;
        }
    }

    /// <summary>The opener's process for an address already checked.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        // Windows' "start" is a command of its shell, so there the address goes to the shell's open verb
        // directly: the system's opener, with no command line to parse.
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
