namespace Wingstep.Desktop.Cli;

/// <summary>Which game service the online layer talks to.</summary>
public abstract record ServiceChoice
{
    /// <summary>The service in this process, on loopback with a free port, over a SQLite file in the data directory.</summary>
    public sealed record Embedded : ServiceChoice;

    /// <summary>No service: the game runs as a device without network.</summary>
    public sealed record Offline : ServiceChoice;

    /// <summary>Another service, by its base address (its payment site at the same address).</summary>
    public sealed record At(Uri BaseAddress) : ServiceChoice;

    public static ServiceChoice Parse(string value)
    {
        if (value == "embedded") return new Embedded();
        if (value == "offline") return new Offline();
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0)
            return new At(uri);
        throw new CommandLineException(
            $"--service needs 'embedded', 'offline' or an http(s) base address without query or user name, not '{value}'.");
    }
}
