/*
 * Checks the decision to open the window before the arguments are parsed, and what a failing start
 * looks like from outside once that has happened. The first two tests call
 * QuickStart.OpensWindowAtOnce directly with a made-up environment lookup, so they need no
 * display. The last one runs the program as a child process under xvfb-run and compares its exit
 * code and the start of its stderr.
 */
using Wingstep.Desktop.Hosting;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>The window that starts opening before the command line is read, and the starts that must wait for it.</summary>
public sealed class WindowAtOnceTests
{
    private static readonly Dictionary<string, string?> X11 = new() { ["DISPLAY"] = ":99" };

    [Theory]
    [InlineData(true)]
    [InlineData(true, "--data-dir", "/tmp/w", "--autoplay", "--frames", "60")]
    [InlineData(true, "--replay", "run.wsrec")]
    [InlineData(false, "--headless")]
    [InlineData(false, "--help")]
    [InlineData(false, "--version")]
    [InlineData(false, "--msaa")]
    [InlineData(false, "--uncapped")]
    [InlineData(false, "--frames", "10", "--headless=true")]
    // A value that looks like one of them errs on the side of waiting.
    [InlineData(false, "--data-dir", "--headless")]
    public void Only_a_command_line_for_the_usual_window_opens_it_at_once(bool atOnce, params string[] args)
    {
        // The lookup answers null for a name the dictionary lacks, so DISPLAY is the one variable
        // that looks set.
        Assert.Equal(atOnce, QuickStart.OpensWindowAtOnce(args, X11.GetValueOrDefault));
    }

    [Fact]
    public void Without_a_display_nothing_opens_at_once() =>
        Assert.False(QuickStart.OpensWindowAtOnce([], _ => null));

    [SkippableTheory]
    [InlineData("bad argument", 2, "wingstep: --frames needs a positive whole number, not '0'.")]
    [InlineData("folder is a file", 1, "wingstep: cannot use the data directory")]
    [InlineData("missing recording", 2, "wingstep: cannot replay")]
    public void A_start_that_fails_behind_the_opening_window_ends_as_it_would_without_it(string failure, int exitCode, string message)
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth).");
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "file");
        File.WriteAllText(file, "");
        // The default arm is the missing recording: the temporary folder is new, so no
        // missing.wsrec is in it.
        string[] args = failure switch
        {
            "bad argument" => ["--frames", "0", "--data-dir", data.Path],
            "folder is a file" => ["--frames", "1", "--data-dir", file],
            _ => ["--replay", Path.Combine(data.Path, "missing.wsrec"), "--data-dir", data.Path],
        };

        var result = WingstepProcess.Run(args, underXvfb: true);

        Assert.True(result.ExitCode == exitCode, result.ToString());
        // Matching from the first character means that anything the opening window printed ahead
        // of the message would fail the test.
        Assert.StartsWith(message, result.Stderr);
    }
}
