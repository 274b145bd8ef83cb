/// <summary>
/// What one deployment of the game ships with: the application id, where the game service lives, the wire
/// encoding it speaks and the values both sides must share (AES key and IV, codec alphabet and padding).
/// These are the only place such values are written; the command line or the environment may replace
/// <see cref="Current"/> before the online layer starts.
/// </summary>
public sealed class DeploymentSettings
{
    private static DeploymentSettings _current = new();
    private CodecAlphabet? _codec;

    /// <summary>The settings in force. Setting it checks the codec values at once, so a bad override fails early.</summary>
    public static DeploymentSettings Current
    {
        get => Volatile.Read(ref _current);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _ = value.Codec;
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

    /// <summary>AES key text, 16 ASCII characters; must equal the service's.</summary>
    public string AesKey { get; init; } = "Tq8wLm2ZxRb4NvYe";

    /// <summary>AES initialisation vector text, 16 ASCII characters; must equal the service's.</summary>
    public string AesIV { get; init; } = "p7JdK3sHa9UcWf2G";

    /// <summary>
    /// The codec alphabet in five pieces of 13 characters: digits with three punctuation characters, then four
    /// pieces of letters. Interleaved one character at a time they give 65 characters: the padding and the 64
    /// symbols. Chosen so that codec text never needs escaping in a form body.
    /// </summary>
    public IReadOnlyList<string> CodecPieces { get; init; } =
        ["4#8_1.9036275", "qWeRtYuIoPaSd", "FgHjKlZxCvBnM", "QwErTyUiOpAsD", "fGhJkLzXcVbNm"];

    /// <summary>The codec's padding character; one of the pieces' characters, not a symbol.</summary>
    public char CodecPadding { get; init; } = '.';

    /// <summary>Base address of the web payment site (not the game service).</summary>
    public string PaySiteAddress { get; init; } = "https://pay.wingstep.localhost";

    internal CodecAlphabet Codec => _codec ??= new CodecAlphabet(CodecPieces, CodecPadding);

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
