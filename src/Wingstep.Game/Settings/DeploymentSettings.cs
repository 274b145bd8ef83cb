using Wingstep.Protocol;

/// <summary>
/// What one deployment of the game ships with: the application id, where the game service lives, the wire
/// encoding it speaks and the values both sides must share (AES key and IV, codec alphabet and padding).
/// These are the only place such values are written; the command line or the environment may replace
/// <see cref="Current"/> before the online layer starts.
/// </summary>
public sealed class DeploymentSettings
{
    private static DeploymentSettings _current = new();

    /// <summary>The settings in force. Setting it checks the codec alphabet and the IV at once, so a bad override fails early.</summary>
    public static DeploymentSettings Current
    {
        get => Volatile.Read(ref _current);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _ = value.Keys.Codec;
            _ = value.Keys.Cipher;
            Volatile.Write(ref _current, value);
        }
    }

    /// <summary>Application id sent as <c>appid</c>.</summary>
    public string AppId { get; init; } = "540000";

    /// <summary>Fixed first label of the service host name.</summary>
    public string ServiceLeadingLabel { get; init; } = "api";

    /// <summary>The configurable middle label of the service host name.</summary>
    public string ServiceHostLabel { get; init; } = "wingstep";

    /// <summary>
    /// Fixed top-level domain of the service host name. "localhost" names resolve to loopback (RFC 6761), so
    /// the default reaches a service on this machine.
    /// </summary>
    public string ServiceTopLevelDomain { get; init; } = "localhost";

    /// <summary>Port of the service; absent for the scheme's default.</summary>
    public int? ServicePort { get; init; }

    /// <summary>Replaces the whole base address built from the labels (a service given by its URL).</summary>
    public string? ServiceBaseAddress { get; init; }

    /// <summary>True: parameters and replies use AES; false: the codec with gzip replies.</summary>
    public bool UseAes { get; init; }

    /// <summary>AES key and IV and the codec alphabet; must equal the service's. The embedded service gets this same object.</summary>
    public WireKeys Keys { get; init; } = new();

    /// <summary>
    /// The longest reply body read, on the wire and once inflated; a longer one ends its exchange with 1117 so
    /// that a hostile or broken service cannot fill the game's memory or log.
    /// </summary>
    public int MaxReplyBytes { get; init; } = 1024 * 1024;

    /// <summary>No game service at all: the online layer makes no exchange (no login, no heartbeat, no request).</summary>
    public bool Offline { get; init; }

    /// <summary>Base address of the web payment site (not the game service).</summary>
    public string PaySiteAddress { get; init; } = "https://pay.wingstep.localhost";

    /// <summary>
    /// The service's base address for a host label: plain HTTP, leading label, the label, top-level domain and
    /// port, with no trailing slash; or the whole-address override when one is set.
    /// </summary>
    public string BaseAddressFor(string label)
    {
        if (!string.IsNullOrEmpty(ServiceBaseAddress)) return ServiceBaseAddress.TrimEnd('/');
        var port = ServicePort is { } p ? $":{p}" : "";
        return $"http://{ServiceLeadingLabel}.{label}.{ServiceTopLevelDomain}{port}";
    }
}
