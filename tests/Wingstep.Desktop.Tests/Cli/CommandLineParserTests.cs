/*
 * Pins down the command line at three depths. Two tables feed CommandLineParser.Parse, one pairing
 * arguments with the complete HostOptions they must give, the other with the exact text of the
 * CommandLineException they must raise. Further tests call Program.Main in this process for its
 * return codes, compare the help text with the parser's own option list, and start the real
 * executable for --version. The tests share no changing state, so their order does not matter.
 * Rewording a message or changing a default in the parser means changing the matching rows here
 * too.
 */
using Wingstep.Desktop.Cli;
using Wingstep.Engine.Rendering;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Game.Replay;

namespace Wingstep.Desktop.Tests.Cli;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Each row names only what differs from a fresh HostOptions, so it also asserts that every
    /// other option kept its default. Rows expecting a plain new HostOptions() pin the defaults
    /// themselves: embedded service, plain encoding, store on. Values may follow a space or an
    /// equals sign, and a repeated option takes its last value, so "--frames 1 --frames 5" gives 5.
    /// "--seed -42" shows that a single leading dash does not stop a word from being a value.
    /// </summary>
    public static TheoryData<string[], HostOptions> GoodCommandLines => new()
    {
        { [], new HostOptions() },
        { ["--frames", "120"], new HostOptions { Frames = 120 } },
        { ["--frames=7", "--screenshot", "out/shot.png"], new HostOptions { Frames = 7, ScreenshotPath = "out/shot.png" } },
        { ["--headless", "--fast", "--frames", "3"], new HostOptions { Headless = true, Fast = true, Frames = 3 } },
        { ["--fast", "--headless"], new HostOptions { Headless = true, Fast = true } },
        { ["--seed", "-42"], new HostOptions { Seed = -42 } },
        { ["--seed=2147483647", "--data-dir", "/tmp/w s"], new HostOptions { Seed = int.MaxValue, DataDir = "/tmp/w s" } },
        { ["--frames", "1", "--frames", "5"], new HostOptions { Frames = 5 } },
        { ["--help"], new HostOptions { ShowHelp = true } },
        // Help wins over rules between options, so a user can always read it.
        { ["--fast", "--help"], new HostOptions { Fast = true, ShowHelp = true } },
        { ["--fast", "--version"], new HostOptions { Fast = true, ShowVersion = true } },
        { ["--frame-stats", "--uncapped", "--msaa"], new HostOptions { FrameStats = true, Uncapped = true, Multisample = true } },
        { ["--headless", "--autoplay", "--trace", "run.jsonl"], new HostOptions { Headless = true, Autoplay = true, TracePath = "run.jsonl" } },
        { ["--scene=CharacterSelection"], new HostOptions { Scene = "CharacterSelection" } },
        { ["--window-size", "1280x720"], new HostOptions { WindowSize = new ScreenSize(1280, 720) } },
        { ["--window-size=360x640"], new HostOptions { WindowSize = new ScreenSize(360, 640) } },
        { ["--service", "embedded", "--encoding", "plain"], new HostOptions() },
        { ["--store", "off"], new HostOptions { StoreOn = false } },
        { ["--store=on"], new HostOptions() },
        { ["--service=offline", "--encoding=aes"], new HostOptions { Service = new ServiceChoice.Offline(), UseAes = true } },
        {
            ["--service", "https://game.example.org:8443/api"],
            new HostOptions { Service = new ServiceChoice.At(new Uri("https://game.example.org:8443/api")) }
        },
    };

    /// <summary>
    /// The comparison uses the equality of HostOptions, so a new option is covered here only if it
    /// takes part in that equality.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_give_their_options(string[] args, HostOptions expected) =>
        Assert.Equal(expected, CommandLineParser.Parse(args));

    /// <summary>
    /// The expected message comes first and the remaining strings are gathered into args. The rows
    /// separate a missing value from a bad one: in "--frames --headless" the next word is an
    /// option, so the value counts as missing, while "--frames=-3" reaches the number check and is
    /// refused there. 99999999999 is above the int limit of 2147483647 and must be refused, not
    /// wrapped. Names and fixed values are case-sensitive, hence '--Headless', 'main', 'Embedded'
    /// and 'AES'.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--frame'", "--frame", "3")]
    [InlineData("unknown option '--Headless'", "--Headless")]
    [InlineData("unexpected argument 'demo'", "demo")]
    [InlineData("unexpected argument '-h'", "-h")]
    [InlineData("--frames needs a value (N)", "--frames")]
    [InlineData("--frames needs a value (N)", "--frames", "--headless")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'", "--frames=-3")]
    [InlineData("--frames needs a positive whole number, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames needs a positive whole number, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--screenshot needs a value that is not empty", "--screenshot=")]
    [InlineData("--data-dir needs a value (DIR)", "--data-dir")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--autoplay takes no value", "--autoplay=1")]
    [InlineData("--trace needs a value (FILE)", "--trace")]
    [InlineData("--scene needs one of Main, CharacterSelection, not 'main'", "--scene", "main")]
    [InlineData("--fast only works together with --headless", "--fast")]
    [InlineData("--uncapped needs a window; leave out --headless", "--headless", "--uncapped")]
    [InlineData("--msaa needs a window; leave out --headless", "--headless", "--msaa")]
    [InlineData("--window-size needs a window; leave out --headless", "--headless", "--window-size", "800x900")]
    [InlineData("--window-size needs at least 360x640, not '320x480': smaller windows make the labels unreadable", "--window-size", "320x480")]
    [InlineData("--window-size needs a width and height in pixels such as 540x960, not '1280*720'", "--window-size", "1280*720")]
    [InlineData("--window-size needs a width and height in pixels such as 540x960, not '-5x900'", "--window-size", "-5x900")]
    [InlineData("--service needs 'embedded', 'offline' or an http(s) base address without query or user name, not 'ftp://x'", "--service", "ftp://x")]
    [InlineData("--service needs 'embedded', 'offline' or an http(s) base address without query or user name, not 'Embedded'", "--service", "Embedded")]
    [InlineData("--service needs 'embedded', 'offline' or an http(s) base address without query or user name, not 'http://u:p@h/'", "--service", "http://u:p@h/")]
    [InlineData("--service needs 'embedded', 'offline' or an http(s) base address without query or user name, not 'http://h/?a=1'", "--service=http://h/?a=1")]
    [InlineData("--service needs a value (embedded|offline|URL)", "--service")]
    [InlineData("--encoding needs 'plain' or 'aes', not 'AES'", "--encoding", "AES")]
    // What a general-purpose parser would otherwise do on its own: expand files, take options as values, know
    // names that are not ours.
    [InlineData("unexpected argument '@args.txt'", "@args.txt")]
    [InlineData("unexpected argument 'x'", "--", "x")]
    [InlineData("unexpected argument '2'", "--frames", "1", "2")]
    [InlineData("unknown option '--versions'", "--versions")]
    [InlineData("--version takes no value", "--version", "2")]
    [InlineData("unexpected argument '-?'", "-?")]
    [InlineData("--trace needs a value (FILE)", "--trace", "--frmes")]
    [InlineData("--data-dir needs a value that is not empty", "--data-dir", "")]
    [InlineData("--frames needs a positive whole number, not ''", "--frames=")]
    [InlineData("--headless takes no value", "--headless", "demo")]
    [InlineData("--store needs 'on' or 'off', not 'no'", "--store", "no")]
    public void Bad_command_lines_are_refused_with_a_clear_message(string message, params string[] args)
    {
        // Throws accepts only this exact exception type, so a FormatException or OverflowException
        // leaking out of number parsing would fail the row.
        var error = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        // The rows leave out the closing full stop, which is added here; the rest must match to
        // the letter.
        Assert.Equal(message + ".", error.Message);
    }

    /// <summary>
    /// One row for each kind of refusal: an unknown name, a rule between options, and a bad value.
    /// Main has to turn the parser's exception into the return value 2; an exception that escaped
    /// it would fail the test.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--fast")]
    [InlineData("--frames", "x")]
    public void Main_exits_with_2_on_a_bad_command_line(params string[] args) =>
        Assert.Equal(2, Program.Main(args));

    [Fact]
    public void Help_lists_every_option_but_the_hidden_ones()
    {
        // The list of options comes from the parser itself, so a newly added option is checked
        // without touching this test.
        var help = CommandLineParser.HelpText();
        foreach (var option in CommandLineParser.Options)
        {
            // Works in both directions: a visible option must appear, followed by a space and its
            // value name if it takes one, and a hidden option must not appear. The search is for a
            // plain substring, so a hidden option whose text is contained in a visible one's would
            // count as listed.
            Assert.Equal(!option.Hidden, help.Contains(option.Name + (option.TakesValue ? " " + option.ValueName : ""), StringComparison.Ordinal));
        }
        // Asking for help is a success, unlike the refusals above that give 2.
        Assert.Equal(0, Program.Main(["--help"]));
    }

    [Fact]
    public void Version_prints_the_version_recordings_carry_and_leaves_the_data_folder_alone()
    {
        using var home = new TempDirectory();

        // Both variables matter: by the XDG convention XDG_DATA_HOME takes precedence over HOME
        // for user data, so a value inherited from the developer's session could send files past
        // the folder checked below.
        var result = WingstepProcess.Run(["--version"], environment: new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        // The whole output is compared, so a log line or banner before the version would fail, as
        // would a different line ending.
        Assert.Equal($"wingstep {GameVersion.Current}\n", result.Stdout);
        // Looks for folders as well as files, so even creating an empty data folder for --version
        // is caught.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }
}
