using System.Globalization;
using Wingstep.Protocol;
using Wingstep.Service.Scores;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Hosting;

/// <summary>
/// Options of the standalone service from the command line (<c>--db</c>, <c>--encoding</c>, <c>--sandbox</c>,
/// <c>--aes-key</c>, <c>--aes-iv</c>, <c>--payment-secret</c>, <c>--login-limit</c>, <c>--verifier</c>,
/// <c>--drain-seconds</c>, <c>--grace-seconds</c>, <c>--metrics</c>) or the environment (<c>WINGSTEP_SERVICE_DB</c>,
/// <c>_ENCODING</c>, <c>_SANDBOX</c>, <c>_AESKEY</c>, <c>_AESIV</c>, <c>_PAYMENTSECRET</c>, <c>_LOGINLIMIT</c>,
/// <c>_VERIFIER</c>, <c>_DRAINSECONDS</c>, <c>_GRACESECONDS</c>, <c>_METRICS</c>); the command line wins.
/// </summary>
public static class StandaloneOptions
{
    public const string EnvironmentPrefix = "WINGSTEP_SERVICE_";
    public const string DefaultDatabase = "wingstep-service.db";
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static readonly IDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--aes-key"] = "aeskey",
        ["--aes-iv"] = "aesiv",
        ["--payment-secret"] = "paymentsecret",
        ["--login-limit"] = "loginlimit",
        ["--drain-seconds"] = "drainseconds",
        ["--grace-seconds"] = "graceseconds",
        ["--log-format"] = "logformat",
    };

    /// <summary>Reads and checks the options; a standalone service is not a sandbox unless asked to be.</summary>
    /// <exception cref="ArgumentException">A value that cannot work, with a message for the user.</exception>
    public static ServiceOptions Read(IConfiguration configuration)
    {
        var shipped = new WireKeys();
        var options = new ServiceOptions
        {
            DatabasePath = configuration["db"] ?? DefaultDatabase,
            Encoding = ParseEncoding(configuration["encoding"] ?? "plain"),
            Sandbox = ParseBool("sandbox", configuration["sandbox"] ?? "false"),
            Metrics = ParseBool("metrics", configuration["metrics"] ?? "false"),
            Keys = new WireKeys
            {
                AesKey = configuration["aeskey"] ?? shipped.AesKey,
                AesIV = configuration["aesiv"] ?? shipped.AesIV,
            },
            PaymentSecret = configuration["paymentsecret"],
            Verifier = configuration["verifier"] is { } verifier ? LoadVerifier(verifier) : null,
            // Long enough for a balancer checking every second or two to see the node go unready.
            ShutdownDrain = TimeSpan.FromSeconds(ParseSeconds("drain-seconds", configuration["drainseconds"] ?? "2")),
            ShutdownGrace = TimeSpan.FromSeconds(ParseSeconds("grace-seconds", configuration["graceseconds"] ?? "10")),
        };
        if (configuration["loginlimit"] is { } limit) options = options with { LoginsPerMinute = ParseCount("login-limit", limit) };
        options.Validate();
        return options;
    }

    /// <summary>Whether <c>--log-format</c> asks for one JSON object a line rather than the console's text.</summary>
    /// <exception cref="ArgumentException">A format other than text or json.</exception>
    public static bool JsonLogs(IConfiguration configuration) => (configuration["logformat"] ?? "text").ToLowerInvariant() switch
    {
        "text" => false,
        "json" => true,
        var other => throw new ArgumentException($"--log-format must be text or json, not \"{other}\"."),
    };

    private static IRunVerifier LoadVerifier(string path)
    {
        try
        {
            return VerifierPlugin.Load(path);
        }
        catch (InvalidDataException e)
        {
            throw new ArgumentException(e.Message, e);
        }
    }

    private static WireMode ParseEncoding(string text) => text.ToLowerInvariant() switch
    {
        "plain" => WireMode.Plain,
        "aes" => WireMode.Aes,
        _ => throw new ArgumentException($"--encoding must be plain or aes, not \"{text}\"."),
    };

    private static int ParseCount(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"--{name} must be a whole number of at least 1, not \"{text}\".");

    private static int ParseSeconds(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ArgumentException($"--{name} must be a whole number of seconds, not \"{text}\".");

    private static bool ParseBool(string name, string text) =>
        bool.TryParse(text, out var value)
            ? value
            : throw new ArgumentException($"--{name} must be true or false, not \"{text}\".");
}
