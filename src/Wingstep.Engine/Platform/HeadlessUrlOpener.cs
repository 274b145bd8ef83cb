using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Platform;

/// <summary>No browser: logs the address, remembers it for tests and reports that nothing opened.</summary>
public sealed class HeadlessUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        _opened.Add(url);
        Log.Info($"Headless: would open {url}");
        return false;
    }
}
