/*
 * Runs the game through WingstepProcess.Run and judges it by its exit code, its two output streams
 * and the files it leaves behind. Tests that need a data folder make a temporary one of their own,
 * so logs and traces do not mix between runs. The exit codes follow one scheme: 0 for a finished
 * run, 1 when the display, data folder or trace file cannot be used, 2 for a bad command line. The
 * code is asserted first, with the whole result as the failure message, because the later checks
 * mean little after an unexpected exit.
 */
using Wingstep.Desktop.Hosting;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>The real executable without a window, as a child process.</summary>
public sealed class HeadlessRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fast_headless_run_does_its_frames_and_exits_0_with_info_lines_on_the_console_only_when_verbose(bool verbose)
    {
        using var data = new TempDirectory();
        string[] args = ["--headless", "--fast", "--frames", "120", "--data-dir", data.Path, "--service", "offline"];
        var result = WingstepProcess.Run(verbose ? [.. args, "--verbose"] : args);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Comparing with verbose checks both cases at once: the line must be there with the switch
        // and absent without it.
        Assert.Equal(verbose, result.Stdout.Contains("[Info] Scene 'Main' loaded.", StringComparison.Ordinal));
        Assert.Equal(verbose, result.Stdout.Contains("[Info] Wingstep stopped after 120 frames.", StringComparison.Ordinal));
        if (!verbose) Assert.DoesNotContain("[Info]", result.Stdout + result.Stderr);
        // Headless means no Raylib at all: no audio device is opened, so its libraries say nothing.
        Assert.DoesNotContain("ALSA", result.Stderr);
        Assert.DoesNotContain("sound", result.Stdout + result.Stderr);
        // The log file keeps everything, whatever the console shows.
        var log = File.ReadAllText(Path.Combine(data.Path, GameHost.LogFileName));
        // Checked in both cases of the theory, so a quiet console must not thin out the file.
        Assert.Contains("[Info] Scene 'Main' loaded.", log);
        Assert.Contains("[Info] Wingstep stopped after 120 frames.", log);
    }

    [Fact]
    public void Frame_stats_say_the_start_screen_is_playable_in_the_frame_its_loading_cover_lifts()
    {
        using var data = new TempDirectory();
        var trace = Path.Combine(data.Path, "run.jsonl");
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "120", "--frame-stats", "--trace", trace, "--data-dir", data.Path, "--service", "offline"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Single demands exactly one line that hides the cover. The match is on raw text, so the
        // order and spacing of the JSON properties in the trace matter.
        var cover = File.ReadLines(trace).Single(l => l.Contains("\"name\":\"loadingUI\",\"shown\":false", StringComparison.Ordinal));
        // Cuts out the digits between "frame": and the next comma, so "frame":42, gives 42. This
        // needs another property to follow the frame number in the line.
        var lifted = cover.Split("\"frame\":")[1].Split(',')[0];
        var playable = File.ReadLines(Path.Combine(data.Path, GameHost.LogFileName)).Where(l => l.Contains("Start screen playable at frame", StringComparison.Ordinal)).ToList();
        Assert.Single(playable);
        // The comma after the number keeps a frame such as 4 from matching 42.
        Assert.Contains($"Start screen playable at frame {lifted}, ", playable[0]);
    }

    [Fact]
    public void Headless_screenshot_is_skipped_with_a_warning()
    {
        using var data = new TempDirectory();
        var shot = Path.Combine(data.Path, "shot.png");
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "2", "--screenshot", shot, "--data-dir", data.Path]);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The warning must reach stderr although --verbose is not given, and the run still
        // succeeds.
        Assert.Contains($"[Warning] No screenshot in headless mode: nothing is rendered, '{shot}' was not written.", result.Stderr);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_exit_code_is_1()
    {
        using var data = new TempDirectory();
        // Leaves out --headless so that a window is wanted, and clears both display variables so
        // that the outcome is the same on a machine with a desktop.
        var result = WingstepProcess.Run(["--frames", "2", "--data-dir", data.Path],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("[Error] No display: neither DISPLAY nor WAYLAND_DISPLAY is set.", result.Stderr);
    }

    [Theory]
    [InlineData("wingstep: --fast only works together with --headless.", "--fast")]
    [InlineData("wingstep: unknown option '--windowed'.", "--windowed")]
    public void Bad_arguments_exit_2_with_the_reason_on_stderr(string message, params string[] args)
    {
        var result = WingstepProcess.Run(args);

        Assert.True(result.ExitCode == 2, result.ToString());
        // Only the start is compared, so further text may follow the reason, while stdout must
        // stay empty.
        Assert.StartsWith(message, result.Stderr);
        Assert.Equal("", result.Stdout);
    }

    [Fact]
    public void An_unusable_data_directory_exits_1()
    {
        using var data = new TempDirectory();
        // A plain file where a folder is expected fails for every user, whereas permission bits
        // would not stop root.
        var file = Path.Combine(data.Path, "not-a-folder");
        File.WriteAllText(file, "");
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "1", "--data-dir", file]);

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains($"wingstep: cannot use the data directory '{file}'", result.Stderr);
    }

    [Fact]
    public void An_unwritable_trace_file_exits_1_before_the_game_starts()
    {
        using var data = new TempDirectory();
        // The trace's parent is a plain file, so the trace cannot be created although the data
        // folder itself is usable.
        var trace = Path.Combine(data.Path, "not-a-folder", "trace.jsonl");
        File.WriteAllText(Path.Combine(data.Path, "not-a-folder"), "");
        var result = WingstepProcess.Run(["--headless", "--fast", "--frames", "1", "--service", "offline", "--data-dir", data.Path, "--trace", trace]);

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains($"wingstep: cannot write the trace file '{trace}'", result.Stderr);
        // ReadAllText throws if the log is missing, so this also requires the log to be opened
        // before the trace file is refused, and the scene not to be loaded by then.
        Assert.DoesNotContain("Scene 'Main' loaded.", File.ReadAllText(Path.Combine(data.Path, GameHost.LogFileName)));
    }
}
