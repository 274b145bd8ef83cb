/*
 * Plays the same run twice and demands the same outcome: once live, with the inputs of an
 * InputPattern and a recorder on, and once from the recording. Play drives the live run, Record is
 * Play with recording switched on, and Replay steps a fresh world through a RunRecording. Both
 * sides return the gameplay lines of the trace with one end-state line added last, so comparing
 * two lists covers the events, their order and the clock at the end. The end state and score come
 * from the game's static instances, so each run reads them before its GameWorld is disposed and
 * the next run starts.
 */
using System.Text;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;
using Wingstep.Game.Tests.Support;
using Wingstep.Engine.Replay;
using Wingstep.Engine.Storage;
using Wingstep.Game.Replay;
using Wingstep.Game.Tracing;

namespace Wingstep.Game.Tests.Replay;

[Collection(GameCollection.Name)]
public sealed class RecordAndReplayTests
{
    /// <summary>
    /// At 60 frames a second this is 50 seconds of play. The suspended-clock test needs more than
    /// 2000 frames, because it moves the clock at frames 1500 and 2000.
    /// </summary>
    private const int Frames = 3000;

    /// <summary>
    /// Five patterns with two seeds each give ten cases. A row carries the pattern's name, as the
    /// pattern itself holds a delegate, and the test finds it again through Named, whose Single
    /// call throws when two patterns share a name.
    /// </summary>
    public static TheoryData<string, int> Runs()
    {
        var runs = new TheoryData<string, int>();
        foreach (var pattern in InputPattern.All)
        {
            foreach (var seed in new[] { 5, 11 }) runs.Add(pattern.Name, seed);
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replayed_recording_gives_the_recorded_trace_at_the_same_frames_and_the_same_score(string pattern, int seed)
    {
        var (recording, recorded) = Record(InputPattern.Named(pattern), seed, new MemoryPreferenceStore());

        // Going through ToBytes and Read puts the stored form under test too: a field lost in
        // writing or reading shows up as a different replay.
        var (replayed, score) = Replay(RunRecording.Read(recording.ToBytes()));

        Assert.Equal(recorded, replayed);
        Assert.Equal(recording.FinalScore, score);
        // Two traces without gameplay would also be equal, so this makes sure that the run changed
        // state at least once.
        Assert.Contains(recorded, l => l.Contains("\"event\":\"state\""));
    }

    /// <summary>
    /// Guards the patterns rather than the replay: if a change to the game kept these inputs from
    /// causing a death or a restart, the comparisons above would still pass while covering much
    /// less.
    /// </summary>
    [Fact]
    public void The_patterns_reach_what_they_are_named_for()
    {
        var (_, idle) = Record(InputPattern.Named("one jump, then idle until death"), 5, new MemoryPreferenceStore());
        var (_, restarts) = Record(InputPattern.Named("pointer taps at fixed frames, through restarts"), 5, new MemoryPreferenceStore());

        Assert.Contains(idle, l => l.Contains("\"event\":\"death\",\"type\":\"OutOfView\""));
        Assert.True(restarts.Count(l => l.Contains("\"new\":\"GameOver\"")) >= 3);
        Assert.True(restarts.Count(l => l.Contains("\"event\":\"scene\"")) >= 3);
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_preferences_whatever_the_player_has_now()
    {
        // Replay fills a store of its own from the recording and never sees this one, so the 7 and
        // the 40 can reach the replay only through the recording.
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(ScoreManager.HIGHSCORE, 7);
        preferences.SetInt(CoinManager.PPK_COINS, 40);
        var pattern = InputPattern.All[0];
        var (recording, recorded) = Record(pattern, 5, preferences);

        var (replayed, _) = Replay(RunRecording.Read(recording.ToBytes()));

        // The run plays on the store that was filled above; the recording has to hold the high
        // score as it stood at the start.
        Assert.Equal(7, recording.Preferences.GetInt(ScoreManager.HIGHSCORE));
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void Recording_a_run_of_fixed_frames_changes_nothing_in_it()
    {
        // The first pattern gives each frame the fixed length GameWorld.Frame. With the same seed
        // and an empty store on both sides, recording is the only difference between the two runs,
        // and the slice drops the end-state line that Play puts last.
        var pattern = InputPattern.All[0];
        var unrecorded = Play(pattern, 5, new MemoryPreferenceStore(), record: false).Trace;
        var recorded = Play(pattern, 5, new MemoryPreferenceStore(), record: true).Trace;

        // The wall clock is left out: a recorded run reads its own, which moves with the frames.
        Assert.Equal(unrecorded[..^1], recorded[..^1]);
    }

    [Fact]
    public void A_recording_of_another_game_version_is_refused()
    {
        // Ten frames are enough, since only the version matters here.
        var (recording, _) = Record(InputPattern.All[0], 5, new MemoryPreferenceStore(), frames: 10);
        var other = RunRecording.Read(recording.ToBytes());
        other = new RunRecording
        {
            GameVersion = "0.9.0+0123abc",
            Seed = other.Seed,
            StartedAt = other.StartedAt,
            TicksPerSecond = other.TicksPerSecond,
            FinalScore = other.FinalScore,
            Account = other.Account,
            Preferences = other.Preferences,
            Frames = other.Frames,
        };

        var refusal = Assert.Throws<RecordingException>(() => GameVersion.Check(other));

        Assert.Equal($"it was recorded with game version 0.9.0+0123abc, and this is {GameVersion.Current}", refusal.Message);
        // The unchanged recording carries the current version, written by Play, and must pass;
        // without this line a check that refuses everything would satisfy the test.
        GameVersion.Check(recording);
    }

    // The computer's clock moves with the frames, but the computer is suspended for two hours half way (a stall no
    // frame's duration shows) and its clock is set back a minute later: the run reads the clock as it is, and the
    // replay, played at another time, reads the same instants at the same frames.
    [Fact]
    public void A_replay_finds_the_dates_the_run_found_whenever_it_is_played()
    {
        // The daily reward falls due 20 seconds into the run.
        var startedAt = new DateTimeOffset(2026, 3, 1, 9, 30, 0, TimeSpan.Zero);
        var preferences = new MemoryPreferenceStore();
        preferences.SetString(DailyRewardController.NextRewardTimePPK, (startedAt.LocalDateTime + TimeSpan.FromSeconds(20)).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var device = new WallClock { UtcNow = startedAt };
        var taps = InputPattern.Named("space taps and back presses");
        // Wraps the tap pattern and returns its frames unchanged, moving only the device clock.
        // The clock advances before the frame is handed to the world, so the step for a frame
        // already sees that frame's time.
        var suspended = new InputPattern("space taps and back presses, suspended for two hours", taps.TicksPerSecond, world =>
        {
            var next = taps.Start(world);
            return frame =>
            {
                var played = next(frame);
                device.Advance(TimeSpan.FromSeconds(played.Seconds));
                // Frame 1500 is 25 seconds in, after the reward has fallen due, so the jump adds
                // to the time overdue.
                if (frame == 1500) device.Advance(TimeSpan.FromHours(2));
                if (frame == 2000) device.Advance(TimeSpan.FromMinutes(-1));
                return played;
            };
        });
        var (recording, recorded) = Record(suspended, 5, preferences, clock: device);
        // The replay is not given this clock; moving it on by three days puts the recorded
        // instants well apart from the device's present.
        device.Advance(TimeSpan.FromDays(3));

        var (replayed, _) = Replay(RunRecording.Read(recording.ToBytes()));

        Assert.Equal(startedAt, recording.StartedAt);
        Assert.Equal(recorded, replayed);
        // What the run read is the computer's clock, to within the clock's slack, not the sum of the frames.
        var left = TimeSpan.Parse(recorded[^1]["until the reward: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The time left is negative once the reward is due. The 3000 frames last 50 seconds, 30 of
        // them after the due time; with two hours added and a minute taken off, the reward is
        // 1:59:30 overdue, and the difference from that must lie within the slack.
        Assert.InRange(-left - (TimeSpan.FromHours(2) - TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(Frames / 60.0 - 20)), -RunWallClock.Slack, RunWallClock.Slack);
        // A reading stored for each of the 3000 frames would break the upper limit; no reading at
        // all would break the lower one.
        Assert.InRange(recording.ClockReadings.Count, 1, 20);
    }

    [Fact]
    public void Presses_and_keys_on_a_screen_of_the_platform_stay_out_of_the_recording()
    {
        // The platform's screen exists only in the recorded run, as a replay has none of the device's own screens.
        // Space and the back key under it are the platform's too: replayed without it, they would jump or ask to leave.
        var taps = InputPattern.Named("pointer taps at fixed frames, through restarts");
        // The screen variable lives in the closure because the frame that creates the screen and
        // the frame that destroys it are 300 calls apart.
        var platformScreen = new InputPattern("taps with a platform screen up for a while", 60, world =>
        {
            var next = taps.Start(world);
            GameObject? screen = null;
            return frame =>
            {
                // The screen goes up before the step of frame 400 and comes down before that of
                // frame 700, so the steps from 400 to 699 run under it.
                if (frame == 400)
                {
                    screen = world.Create("RatingScreen");
                    screen.Tag = World.PlatformScreenTag;
                    screen.AddComponent<UiCanvas>().SortOrder = 20_000;
                    var backdrop = screen.AddComponent<Panel>();
                    backdrop.Stretch = true;
                    backdrop.Modal = true;
                }
                if (frame == 700) world.DestroyImmediate(screen!);
                var step = next(frame);
                // Between those frames the keys are added to the taps: back at 450, 550 and 650,
                // space at 500 and 600. The other frames pass through as the tap pattern made
                // them.
                if (frame is <= 400 or >= 700 || frame % 50 != 0) return step;
                return step with { Input = step.Input with { TapPressed = frame % 100 == 0, BackPressed = frame % 100 != 0 } };
            };
        });
        var (recording, recorded) = Record(platformScreen, 5, new MemoryPreferenceStore());

        var (replayed, _) = Replay(RunRecording.Read(recording.ToBytes()));

        Assert.Equal(recorded, replayed);
        // Skipping 401 and taking 299 leaves frames 401 to 699. The taps that fall there, from 405
        // to 675, must be missing from the recording along with the added keys.
        Assert.DoesNotContain(recording.Frames.Skip(401).Take(299), f => f.Input.PointerHeld || f.Input.TapPressed || f.Input.BackPressed);
    }

    [Fact]
    public void A_run_on_a_device_that_could_share_replays_with_the_share_panel_it_had()
    {
        // Only the live run is handed a share service. The replay has to learn from the recording
        // that sharing was available, or its trace would lack the panel.
        var (recording, recorded) = Record(InputPattern.Named("pointer taps at fixed frames, through restarts"), 5, new MemoryPreferenceStore(),
            sharing: new SoftwareShareService());

        var (replayed, _) = Replay(RunRecording.Read(recording.ToBytes()));

        Assert.True(recording.SharingAvailable);
        Assert.Contains(recorded, l => l.Contains("\"name\":\"shareUI\",\"shown\":true", StringComparison.Ordinal));
        Assert.Equal(recorded, replayed);
    }

    /// <summary>
    /// Play returns a recording whenever record is true, which is why the null-forgiving operator
    /// holds here.
    /// </summary>
    private static (RunRecording Recording, List<string> Trace) Record(InputPattern pattern, int seed, MemoryPreferenceStore preferences, int frames = Frames,
        TimeProvider? clock = null, IShareService? sharing = null)
    {
        var (trace, recording) = Play(pattern, seed, preferences, record: true, frames, clock, sharing);
        return (recording!, trace);
    }

    /// <summary>
    /// Without recording, the ticks per second stay null and the returned recording is null. A null
    /// clock means the system clock, and a null share service keeps the one the platform came with.
    /// </summary>
    private static (List<string> Trace, RunRecording? Recording) Play(InputPattern pattern, int seed, MemoryPreferenceStore preferences, bool record, int frames = Frames,
        TimeProvider? clock = null, IShareService? sharing = null)
    {
        using var game = new GameWorld(seed, preferences: preferences, platform: p => p.Sharing = sharing ?? p.Sharing,
            recordTicksPerSecond: record ? pattern.TicksPerSecond : null,
            createWorld: () => new World(seed) { WallClock = clock ?? TimeProvider.System });
        var output = new MemoryStream();
        // The trace is disposed before its output is read; a MemoryStream still gives its bytes
        // through ToArray after being closed.
        using (var trace = new GameTrace(game.World, output))
        {
            var next = pattern.Start(game.World);
            for (var frame = 0; frame < frames; frame++)
            {
                // The pattern is asked before the step, so it sees the world as the previous frame
                // left it, and the window size is set before the step that uses it.
                var (screen, seconds, input) = next(frame);
                game.World.Screen = screen;
                game.World.Step(seconds, input);
                trace.AfterFrame();
            }
        }
        var end = EndState();
        var recording = game.World.Recorder?.ToRecording(GameVersion.Current, ScoreManager.Instance.Score, "");
        return ([.. GameplayLines(output), end], recording);
    }

    private static (List<string> Trace, int Score) Replay(RunRecording recording)
    {
        // A store of its own, filled before the world is created, so that the game starts up with
        // the recorded values.
        var preferences = new MemoryPreferenceStore();
        preferences.CopyFrom(recording.Preferences);
        // Played as the verifier plays it, with nothing drawn, against a run recorded as a window plays it.
        using var game = new GameWorld(recording.Seed, preferences: preferences, createWorld: () =>
        {
            var world = RunPlayer.CreateWorld(recording);
            world.Views.ForDrawing = false;
            return world;
        });
        var output = new MemoryStream();
        using (var trace = new GameTrace(game.World, output))
        {
            // AfterFrame follows each step just as in Play, which keeps the frames of the two
            // traces aligned. The loop ends when Step returns false.
            var player = new RunPlayer(game.World, recording);
            while (player.Step()) trace.AfterFrame();
        }
        return ([.. GameplayLines(output), EndState()], ScoreManager.Instance.Score);
    }

    /// <summary>
    /// Added to both traces so that their comparison also covers the wall clock as the game reads
    /// it at the end.
    /// </summary>
    private static string EndState() => "until the reward: " + DailyRewardController.Instance.TimeUntilReward;

    // Log lines are left out: the log is process-wide, and tests of other collections write to it meanwhile.
    private static List<string> GameplayLines(MemoryStream output) =>
        Encoding.UTF8.GetString(output.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains("\"event\":\"log\"", StringComparison.Ordinal))
            .ToList();
}
