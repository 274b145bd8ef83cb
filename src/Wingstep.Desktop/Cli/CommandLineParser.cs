using System.Globalization;
using System.Text;
using Wingstep.Game.Scripting;

namespace Wingstep.Desktop.Cli;

/// <summary>
/// Parses the host's command line: "--name value", "--name=value" and flags. Options live in one table, so a new
/// option is one entry there (and, when it constrains others, one line in <see cref="Validate"/>).
/// </summary>
public static class CommandLineParser
{
    public const string Usage = "Usage: wingstep [options]";

    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        new("--frames", "N", "Run N frames, then exit with 0.",
            (o, v) => o with { Frames = PositiveInt("--frames", v!) }),
        new("--screenshot", "FILE", "Save a PNG of the last frame to FILE (windowed runs only).",
            (o, v) => o with { ScreenshotPath = NonEmpty("--screenshot", v!) }),
        new("--headless", null, "No window, no audio: the same loop with fixed 1/60 s frames at real-time pace.",
            (o, _) => o with { Headless = true }),
        new("--fast", null, "With --headless: run frames as fast as possible instead of at real-time pace.",
            (o, _) => o with { Fast = true }),
        new("--seed", "N", "Seed of the game's random source, so a run can be repeated (default 0).",
            (o, v) => o with { Seed = AnyInt("--seed", v!) }),
        new("--data-dir", "DIR", "Folder for preferences and the log file (default: the user's data directory).",
            (o, v) => o with { DataDir = NonEmpty("--data-dir", v!) }),
        new("--autoplay", null, "A bot plays the game: it starts games and taps when a plane will be under the landing spot.",
            (o, _) => o with { Autoplay = true }),
        new("--trace", "FILE", "Write one JSON line per game event (state, jump, land, score, coins, death, sound, scene, log) to FILE.",
            (o, v) => o with { TracePath = NonEmpty("--trace", v!) }),
        new("--service", "embedded|offline|URL",
            "Game service: the one in this process (default), none, or another at its base address.",
            (o, v) => o with { Service = ServiceChoice.Parse(v!) }),
        new("--encoding", "plain|aes", "Wire encoding of the online layer (default plain).",
            (o, v) => o with { UseAes = Encoding(v!) }),
        new("--store", "on|off", "The sandbox coin store: on (default), or off to play as without a store connection.",
            (o, v) => o with { StoreOn = OnOff("--store", v!) }),
        new("--script", "FILE", "Play the input in FILE, one action per line: 'at 1.0 click goBtn', 'at 2.5 tap', 'at 3 key back', 'at 4 drag 540 1200 200 1200 0.3'.",
            (o, v) => o with { Script = Script(NonEmpty("--script", v!)) }),
        new("--help", null, "Show this help and exit.",
            (o, _) => o with { ShowHelp = true }),
        new("--scene", "NAME", "Open the scene NAME (Main, CharacterSelection, Demo) instead of the game's first scene.",
            (o, v) => o with { Scene = KnownScene(v!) }, Hidden: true),
        new("--msaa", null, "Smooth edges with 4x multisampling (cheap on a graphics card, slow on a software renderer).",
            (o, _) => o with { Multisample = true }),
        new("--frame-stats", null, "Log the median and 95th percentile frame time when the game exits.",
            (o, _) => o with { FrameStats = true }),
        new("--uncapped", null, "Window without the 60 fps cap, to measure the cost of a frame.",
            (o, _) => o with { Uncapped = true }, Hidden: true),
        new("--bench-boxes", "N", "Benchmark: time N lit boxes in the window, uncapped and at 60 fps.",
            (o, v) => o with { BenchBoxes = PositiveInt("--bench-boxes", v!) }, Hidden: true),
    ];

    /// <summary>Parses and validates; throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new CommandLineException($"unexpected argument '{arg}'.");
            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            var option = Find(name) ?? throw new CommandLineException($"unknown option '{name}'.");
            string? value = null;
            if (option.TakesValue)
            {
                if (equals >= 0) value = arg[(equals + 1)..];
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else throw new CommandLineException($"{name} needs a value ({option.ValueName}).");
            }
            else if (equals >= 0)
            {
                throw new CommandLineException($"{name} takes no value.");
            }
            options = option.Apply(options, value);
        }
        if (!options.ShowHelp) Validate(options);
        return options;
    }

    public static string HelpText()
    {
        var text = new StringBuilder();
        text.AppendLine(Usage).AppendLine().AppendLine("Options:");
        var visible = Options.Where(o => !o.Hidden).ToList();
        var width = visible.Max(o => Signature(o).Length) + 2;
        foreach (var option in visible) text.Append("  ").Append(Signature(option).PadRight(width)).AppendLine(option.Help);
        return text.ToString();
    }

    private static void Validate(HostOptions options)
    {
        if (options.Fast && !options.Headless) throw new CommandLineException("--fast only works together with --headless.");
        if (options.Multisample && options.Headless) throw new CommandLineException("--msaa needs a window; leave out --headless.");
        if (options.Uncapped && options.Headless) throw new CommandLineException("--uncapped needs a window; leave out --headless.");
        if (options.BenchBoxes is not null && options.Headless) throw new CommandLineException("--bench-boxes needs a window; leave out --headless.");
    }

    private static CommandLineOption? Find(string name) => Options.FirstOrDefault(o => o.Name == name);

    private static string Signature(CommandLineOption option) =>
        option.TakesValue ? $"{option.Name} {option.ValueName}" : option.Name;

    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{name} needs a positive whole number, not '{value}'.");

    private static int AnyInt(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"{name} needs a whole number, not '{value}'.");

    private static string KnownScene(string value) =>
        Hosting.SceneCatalog.Names.Contains(value)
            ? value
            : throw new CommandLineException($"--scene needs one of {string.Join(", ", Hosting.SceneCatalog.Names)}, not '{value}'.");

    private static InputScript Script(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--script cannot read '{path}': {e.Message}");
        }
        try
        {
            return InputScript.Parse(text);
        }
        catch (ScriptException e)
        {
            throw new CommandLineException($"--script '{path}': {e.Message}");
        }
    }

    private static bool Encoding(string value) => value switch
    {
        "plain" => false,
        "aes" => true,
        _ => throw new CommandLineException($"--encoding needs 'plain' or 'aes', not '{value}'."),
    };

    private static bool OnOff(string name, string value) => value switch
    {
        "on" => true,
        "off" => false,
        _ => throw new CommandLineException($"{name} needs 'on' or 'off', not '{value}'."),
    };

    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new CommandLineException($"{name} needs a value that is not empty.");
}
