using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Replay;
using Wingstep.Game.Replay;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>Recording with the real executable and playing the file back with it.</summary>
public sealed class ReplayRunTests
{
    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_trace_and_score_and_is_kept_as_the_last_run()
    {
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "run.wsrun");
        var recordedTrace = Path.Combine(data.Path, "recorded.jsonl");
        var replayedTrace = Path.Combine(data.Path, "replayed.jsonl");
        var recorded = WingstepProcess.Run(["--headless", "--fast", "--autoplay", "--seed", "5", "--service", "offline", "--frames", "1800",
            "--data-dir", Path.Combine(data.Path, "player"), "--record", file, "--trace", recordedTrace]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        var replayed = WingstepProcess.Run(["--headless", "--fast", "--replay", file, "--data-dir", Path.Combine(data.Path, "viewer"), "--trace", replayedTrace]);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains($"Replay ended as recorded: 1800 frames, score {RunRecording.Load(file).FinalScore}.", replayed.Stdout);
        // The bot played it, and the recording says so: such a run is no player's score.
        Assert.True(RunRecording.Load(file).Autoplay);
        Assert.Equal(Gameplay(recordedTrace), Gameplay(replayedTrace));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(data.Path, "player", RunArchive.LastRunFileName)));
        Assert.False(File.Exists(Path.Combine(data.Path, "viewer", RunArchive.LastRunFileName)));
    }

    [SkippableFact]
    public void A_replay_in_a_window_stays_open_past_its_end_until_closed_and_still_reports_how_it_ended()
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth).");
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "run.wsrun");
        // Cut while a hop is in the air: it lands in the frames played on past the end, and scores then.
        var recorded = WingstepProcess.Run(["--headless", "--fast", "--autoplay", "--seed", "5", "--service", "offline", "--frames", "230",
            "--data-dir", Path.Combine(data.Path, "player"), "--record", file]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        // The 230 recorded frames, the few after them that show the end, then the card until the frame limit.
        var viewer = Path.Combine(data.Path, "viewer");
        var replayed = WingstepProcess.Run(["--replay", file, "--data-dir", viewer, "--frames", "500"], underXvfb: true);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains($"Replay ended as recorded: 230 frames, score {RunRecording.Load(file).FinalScore}.", replayed.Stdout);
        Assert.Contains("Wingstep stopped after 500 frames.", File.ReadAllText(Path.Combine(viewer, Wingstep.Desktop.Hosting.GameHost.LogFileName)));
    }

    // Watch again opens the replay at the default size; a run played in a wide window must still show as it was played.
    // 90 recorded frames, the 150 that linger on the end, then the card.
    [SkippableFact]
    public void A_replay_of_a_wide_window_takes_its_size_and_its_band_and_end_card_dim_cover_the_whole_window()
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth).");
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "run.wsrun");
        var recorded = WingstepProcess.Run(["--window-size", "1280x720", "--autoplay", "--service", "offline", "--frames", "90",
            "--data-dir", Path.Combine(data.Path, "player"), "--record", file], underXvfb: true);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        var shot = Path.Combine(data.Path, "shot.png");
        var replayed = WingstepProcess.Run(["--replay", file, "--data-dir", Path.Combine(data.Path, "viewer"), "--frames", "300", "--screenshot", shot], underXvfb: true);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The band is the dark ink across the top, the dim over the rest darkens the sky (blue near 250) to ink too.
        foreach (var (x, y) in new[] { (4, 4), (1275, 4), (4, 715), (1275, 715) })
        {
            var (r, g, b) = image[x, y];
            Assert.True(r < 130 && g < 150 && b < 170, $"Pixel ({x}, {y}) of the replay is {(r, g, b)}, not under the band or the end card's dim.");
        }
    }

    /// <summary>
    /// Each reason is matched as the start of the message, so the last one stops just where the
    /// running version would follow.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "missing", "it cannot be read" },
        { "text", "it is not a recording." },
        { "truncated", "it is truncated or corrupt." },
        { "other version", "it was recorded with game version 0.1.0+feed, and this is " },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_file_that_cannot_be_replayed_is_refused_with_one_line_and_exit_2(string kind, string reason)
    {
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "run.wsrun");
        // A valid recording of one frame; only its version differs, and only for "other version".
        // The "missing" case writes no file at all, so the path leads nowhere.
        var sample = new RunRecording
        {
            GameVersion = kind == "other version" ? "0.1.0+feed" : GameVersion.Current,
            Seed = 1,
            StartedAt = DateTimeOffset.UnixEpoch,
            TicksPerSecond = 60,
            FinalScore = 0,
            Account = "",
            Preferences = new(),
            Frames = [new(new(540, 960), 1, default)],
        }.ToBytes();
        if (kind == "text") File.WriteAllText(file, "not a run\n");
        if (kind == "truncated") File.WriteAllBytes(file, sample[..^6]);
        if (kind == "other version") File.WriteAllBytes(file, sample);

        var result = WingstepProcess.Run(["--headless", "--fast", "--replay", file, "--data-dir", data.Path]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.StartsWith($"wingstep: cannot replay '{file}': {reason}", result.Stderr);
        // Removing empty entries drops the piece after the final newline, which would otherwise
        // count as a second line.
        Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", result.Stdout);
    }

    /// <summary>
    /// Filters on the raw text of each line, so what remains is compared literally and in order,
    /// with every field of every event.
    /// </summary>
    private static List<string> Gameplay(string trace) =>
        File.ReadLines(trace).Where(l => !l.Contains("\"event\":\"log\"", StringComparison.Ordinal)).ToList();
}
