/*
 * Turns the host's arguments into one HostOptions record or a CommandLineException whose message
 * is meant for the user. Parse lets the library split the arguments and run the table's
 * converters, reports the first problem, then folds the options found over the defaults and checks
 * how they combine. The converters at the end each take the option's name and text and either
 * return a typed value or throw. HelpText reads the same table, so parsing and help share their
 * names and value forms. State is static and set up once, in textual order.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Wingstep.Engine.Rendering;
using Wingstep.Game.Scripting;

namespace Wingstep.Desktop.Cli;

/// <summary>
/// The host's command line, read by System.CommandLine: "--name value", "--name=value" and flags. Options live in
/// one table, so a new option is one entry there (and, when it constrains others, one line in <see cref="Validate"/>).
/// </summary>
public static class CommandLineParser
{
    public const string Usage = "Usage: wingstep [options]";

    /// <summary>
    /// Order here is the order of the help and of the empty-value checks. Each entry sets a
    /// HostOptions property of its own, so the order does not change the resulting options.
    /// Defaults live in HostOptions; the help text only repeats them, so change both together.
    /// </summary>
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        Value("--frames", "N", "Run N frames, then exit with 0.", PositiveInt, (o, v) => o with { Frames = v }),
        Value("--screenshot", "FILE", "Save a PNG of the last frame to FILE (windowed runs only).", NonEmpty, (o, v) => o with { ScreenshotPath = v }),
        Flag("--headless", "No window, no audio: the same loop with fixed 1/60 s frames at real-time pace.", o => o with { Headless = true }),
        Flag("--fast", "With --headless: run frames as fast as possible instead of at real-time pace.", o => o with { Fast = true }),
        Value("--seed", "N", "Seed of the game's random source, so a run can be repeated (default 0).", AnyInt, (o, v) => o with { Seed = v }),
        Value("--data-dir", "DIR", "Folder for preferences and the log file (default: the user's data directory).", NonEmpty, (o, v) => o with { DataDir = v }),
        Flag("--autoplay", "A bot plays the game: it starts games and taps when a plane will be under the landing spot.", o => o with { Autoplay = true }),
        Value("--trace", "FILE", "Write one JSON line per game event (state, jump, land, score, coins, death, sound, scene, log) to FILE.",
            NonEmpty, (o, v) => o with { TracePath = v }),
        Value("--record", "FILE", "Also write the recording of this run to FILE (the last and best runs are kept in the data directory).",
            NonEmpty, (o, v) => o with { RecordPath = v }),
        Value("--replay", "FILE", "Play the recording FILE, with its seed and offline, and report whether it ends as recorded.",
            NonEmpty, (o, v) => o with { ReplayPath = v }),
        Value("--replay-from", "N", "With --replay: show the replay from frame N on; the frames before it are played unseen.",
            PositiveInt, (o, v) => o with { ReplayFrom = v }),
        Value("--service", "embedded|offline|URL", "Game service: the one in this process (default), none, or another at its base address.",
            (_, v) => ServiceChoice.Parse(v), (o, v) => o with { Service = v }),
        Value("--encoding", "plain|aes", "Wire encoding of the online layer (default plain).", Encoding, (o, v) => o with { UseAes = v }),
        Value("--store", "on|off", "The sandbox coin store: on (default), or off to play as without a store connection.",
            OnOff, (o, v) => o with { StoreOn = v }),
        Value("--script", "FILE", "Play the input in FILE, one action per line: 'at 1.0 click goBtn', 'at 2.5 tap', 'at 3 key back', 'at 4 drag 540 1200 200 1200 0.3'.",
            (n, v) => Script(NonEmpty(n, v)), (o, v) => o with { Script = v }),
        Flag("--verbose", "Show every log line on the console, not only warnings and errors (the log file keeps all).", o => o with { Verbose = true }),
        Flag("--help", "Show this help and exit.", o => o with { ShowHelp = true }),
        Flag("--version", "Show the game version (the one its recordings carry) and exit.", o => o with { ShowVersion = true }),
        Value("--scene", "NAME", "Open the scene NAME (Main, CharacterSelection) instead of the game's first scene.", KnownScene, (o, v) => o with { Scene = v }, hidden: true),
        Flag("--msaa", "Smooth edges with 4x multisampling (cheap on a graphics card, slow on a software renderer).", o => o with { Multisample = true }),
        Value("--window-size", "WxH", "Open the window at W by H pixels (default 540x960; at least 360x640).", WindowSize, (o, v) => o with { WindowSize = v }),
        Flag("--frame-stats", "Log the median and 95th percentile frame time when the game exits.", o => o with { FrameStats = true }),
        Flag("--uncapped", "Window without the 60 fps cap, to measure the cost of a frame.", o => o with { Uncapped = true }, hidden: true),
    ];

    /// <summary>
    /// Must stay below Options: static initialisers run from top to bottom, and BuildCommand walks
    /// the table, which would still be null if this ran first.
    /// </summary>
    private static readonly Command Command = BuildCommand();

    // Arguments are taken as they stand: no "@file" expansion, no bundling of short options.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>Parses and validates; throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        // The converters' failures come back as entries in result.Errors rather than as
        // exceptions, so nothing is thrown for a bad value yet.
        var result = Command.Parse(args, Configuration);
        if (result.UnmatchedTokens.Count > 0)
        {
            // Only the first leftover is named. The part after "=" is cut off an unknown option:
            // "--frmes=3" gives "unknown option '--frmes'.", while "foo" or "-x" counts as an
            // unexpected argument.
            var token = result.UnmatchedTokens[0];
            throw new CommandLineException(token.StartsWith("--", StringComparison.Ordinal)
                ? $"unknown option '{token.Split('=')[0]}'."
                : $"unexpected argument '{token}'.");
        }
        // Has to run before the errors are read: for "--trace=" the library sees no value and
        // records "needs a value (FILE)", whereas this throws the converter's own message about an
        // empty value first.
        foreach (var option in Options) option.CheckEmptyValue(args);
        if (result.Errors.Count > 0) throw new CommandLineException(result.Errors[0].Message);
        // Each step returns a changed copy, or the same record when the option is absent. Errors
        // are ruled out above, so only converted values are applied.
        var options = Options.Aggregate(new HostOptions(), (o, option) => option.ApplyTo(o, result));
        // With --help or --version the combination rules are skipped, so "--fast --help" still
        // shows the help; an unknown option or a bad value has already thrown by now.
        if (!options.ShowHelp && !options.ShowVersion) Validate(options);
        return options;
    }

    public static string HelpText()
    {
        var text = new StringBuilder();
        text.AppendLine(Usage).AppendLine().AppendLine("Options:");
        var visible = Options.Where(o => !o.Hidden).ToList();
        // The longest signature plus two spaces sets the column: "--service embedded|offline|URL"
        // has 30 characters, so signatures are padded to 32 and each help text starts after 34,
        // counting the indent.
        var width = visible.Max(o => Signature(o).Length) + 2;
        foreach (var option in visible) text.Append("  ").Append(Signature(option).PadRight(width)).AppendLine(option.Help);
        return text.ToString();
    }

    /// <summary>
    /// Checks rules between options, which no converter can see because it gets one value alone.
    /// The first broken rule throws, so the user meets them one at a time.
    /// </summary>
    private static void Validate(HostOptions options)
    {
        if (options.Fast && !options.Headless) throw new CommandLineException("--fast only works together with --headless.");
        if (options.Multisample && options.Headless) throw new CommandLineException("--msaa needs a window; leave out --headless.");
        if (options.Uncapped && options.Headless) throw new CommandLineException("--uncapped needs a window; leave out --headless.");
        if (options.WindowSize is not null && options.Headless) throw new CommandLineException("--window-size needs a window; leave out --headless.");
        if (options.ReplayFrom is not null && options.ReplayPath is null) throw new CommandLineException("--replay-from needs --replay.");
        // Everything below concerns replays only: input, recording target and starting scene would
        // conflict with what the recording dictates. A new rule that is not about replays belongs
        // above this return.
        if (options.ReplayPath is null) return;
        if (options.Autoplay) throw new CommandLineException("--autoplay cannot play a recording; leave out one of --autoplay and --replay.");
        if (options.Script is not null) throw new CommandLineException("--script cannot play a recording; leave out one of --script and --replay.");
        if (options.RecordPath is not null) throw new CommandLineException("--record cannot record a replay; leave out one of --record and --replay.");
        if (options.Scene is not null) throw new CommandLineException("--scene cannot be used with --replay: a recording starts in the game's first scene.");
    }

    // A plain command, not a root one: only the table's options, and none of the built-in help, version and
    // directives (whose names and messages are not ours), which a root command also takes time to build.
    private static Command BuildCommand()
    {
        var command = new Command("wingstep");
        // The very same Symbol objects must be registered here, since ApplyTo later looks up its
        // result by that object.
        foreach (var option in Options) command.Options.Add(option.Symbol);
        return command;
    }

    private static CommandLineOption Flag(string name, string help, Func<HostOptions, HostOptions> apply, bool hidden = false) =>
        CommandLineOption.Flag(name, help, apply, hidden);

    /// <summary>
    /// T is inferred from the converter, so the apply function in a table entry receives the
    /// matching type without a cast.
    /// </summary>
    private static CommandLineOption Value<T>(
        string name, string valueName, string help, Func<string, string, T> convert, Func<HostOptions, T, HostOptions> apply, bool hidden = false) =>
        CommandLineOption.Value(name, valueName, help, convert, apply, hidden);

    /// <summary>
    /// Used both to measure the column and to print the row, which keeps the two in step; for
    /// example "--frames N", or just "--headless" for a flag.
    /// </summary>
    private static string Signature(CommandLineOption option) =>
        option.TakesValue ? $"{option.Name} {option.ValueName}" : option.Name;

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail. "0" parses but fails
    /// the second test, and "3000000000" overflows int; all get the same message.
    /// </summary>
    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{name} needs a positive whole number, not '{value}'.");

    /// <summary>
    /// Unlike PositiveInt this lets a leading sign through, so "-5" and "0" are valid; spaces,
    /// separators and values beyond int are not.
    /// </summary>
    private static int AnyInt(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"{name} needs a whole number, not '{value}'.");

    private static ScreenSize WindowSize(string name, string value)
    {
        // The separator is a lower-case x only: "540x960" gives two parts, "540X960" one, and
        // "540x" an empty second part that fails to parse. Those last two end at the general
        // message below.
        var parts = value.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            var least = Hosting.RaylibDisplay.MinimumSize;
            // Each side is compared with its own minimum, not the area: with the 360x640 stated in
            // the help, 640x360 is refused for its height.
            if (width >= least.Width && height >= least.Height) return new ScreenSize(width, height);
            throw new CommandLineException($"{name} needs at least {least.Width}x{least.Height}, not '{value}': smaller windows make the labels unreadable.");
        }
        throw new CommandLineException($"{name} needs a width and height in pixels such as 540x960, not '{value}'.");
    }

    /// <summary>
    /// The check and its message read the catalog, but the help text in the table names the scenes
    /// by hand.
    /// </summary>
    private static string KnownScene(string name, string value) =>
        Hosting.SceneCatalog.Names.Contains(value)
            ? value
            : throw new CommandLineException($"{name} needs one of {string.Join(", ", Hosting.SceneCatalog.Names)}, not '{value}'.");

    /// <summary>
    /// Reads and parses the script during command-line parsing, so a missing file or a bad line
    /// stops the run before Parse returns options. The path is not empty, as the table entry
    /// applies NonEmpty first.
    /// </summary>
    private static InputScript Script(string path)
    {
        string text;
        // UnauthorizedAccessException is not an IOException, so it is named separately. Both
        // become CommandLineException, the only type the option's parser turns into a parse error.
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
            // Adds the path to the script parser's message, so the user knows which file it
            // concerns.
            throw new CommandLineException($"--script '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// The result answers "use AES?", which is why "plain" is false. Matching is exact, so "AES" is
    /// refused.
    /// </summary>
    private static bool Encoding(string name, string value) => value switch
    {
        "plain" => false,
        "aes" => true,
        _ => throw new CommandLineException($"{name} needs 'plain' or 'aes', not '{value}'."),
    };

    private static bool OnOff(string name, string value) => value switch
    {
        "on" => true,
        "off" => false,
        _ => throw new CommandLineException($"{name} needs 'on' or 'off', not '{value}'."),
    };

    /// <summary>
    /// An empty value arrives here through CheckEmptyValue, which passes "" on purpose. Nothing is
    /// trimmed, so a single space passes.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new CommandLineException($"{name} needs a value that is not empty.");
}
