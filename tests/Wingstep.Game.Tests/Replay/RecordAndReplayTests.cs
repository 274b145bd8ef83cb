using System.Text;
using Tamlo;
using Wingstep.Engine.Replay;
using Wingstep.Engine.Storage;
using Wingstep.Game.Replay;
using Wingstep.Game.Tracing;

namespace Wingstep.Game.Tests.Replay;

[Collection(GameCollection.Name)]
public sealed class RecordAndReplayTests
{
    private const int Frames = 3000;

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

        var (replayed, score) = Replay(RunRecording.Read(recording.ToBytes()));

        Assert.Equal(recorded, replayed);
        Assert.Equal(recording.FinalScore, score);
        Assert.Contains(recorded, l => l.Contains("\"event\":\"state\""));
    }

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
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(ScoreManager.HIGHSCORE, 7);
        preferences.SetInt(CoinManager.PPK_COINS, 40);
        var pattern = InputPattern.All[0];
        var (recording, recorded) = Record(pattern, 5, preferences);

        var (replayed, _) = Replay(RunRecording.Read(recording.ToBytes()));

        Assert.Equal(7, recording.Preferences.GetInt(ScoreManager.HIGHSCORE));
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void Recording_a_run_of_fixed_frames_changes_nothing_in_it()
    {
        var pattern = InputPattern.All[0];
        var unrecorded = Play(pattern, 5, new MemoryPreferenceStore(), record: false).Trace;
        var recorded = Play(pattern, 5, new MemoryPreferenceStore(), record: true).Trace;

        Assert.Equal(unrecorded, recorded);
    }

    [Fact]
    public void A_recording_of_another_game_version_is_refused()
    {
        var (recording, _) = Record(InputPattern.All[0], 5, new MemoryPreferenceStore(), frames: 10);
        var other = RunRecording.Read(recording.ToBytes());
        other = new RunRecording
        {
            GameVersion = "0.9.0+0123abc",
            Seed = other.Seed,
            TicksPerSecond = other.TicksPerSecond,
            FinalScore = other.FinalScore,
            Account = other.Account,
            Preferences = other.Preferences,
            Frames = other.Frames,
        };

        var refusal = Assert.Throws<RecordingException>(() => GameVersion.Check(other));

        Assert.Equal($"it was recorded with game version 0.9.0+0123abc, and this is {GameVersion.Current}", refusal.Message);
        GameVersion.Check(recording);
    }

    private static (RunRecording Recording, List<string> Trace) Record(InputPattern pattern, int seed, MemoryPreferenceStore preferences, int frames = Frames)
    {
        var (trace, recording) = Play(pattern, seed, preferences, record: true, frames);
        return (recording!, trace);
    }

    private static (List<string> Trace, RunRecording? Recording) Play(InputPattern pattern, int seed, MemoryPreferenceStore preferences, bool record, int frames = Frames)
    {
        using var game = new GameWorld(seed, preferences: preferences, recordTicksPerSecond: record ? pattern.TicksPerSecond : null);
        var output = new MemoryStream();
        using (new GameTrace(game.World, output))
        {
            var next = pattern.Start(game.World);
            for (var frame = 0; frame < frames; frame++)
            {
                var (screen, seconds, input) = next(frame);
                game.World.Screen = screen;
                game.World.Step(seconds, input);
            }
        }
        var recording = game.World.Recorder?.ToRecording(GameVersion.Current, ScoreManager.Instance.Score, "");
        return (GameplayLines(output), recording);
    }

    private static (List<string> Trace, int Score) Replay(RunRecording recording)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.CopyFrom(recording.Preferences);
        using var game = new GameWorld(recording.Seed, preferences: preferences);
        var output = new MemoryStream();
        using (new GameTrace(game.World, output))
        {
            var player = new RunPlayer(game.World, recording);
            while (player.Step())
            {
            }
        }
        return (GameplayLines(output), ScoreManager.Instance.Score);
    }

    // Log lines are left out: the log is process-wide, and tests of other collections write to it meanwhile.
    private static List<string> GameplayLines(MemoryStream output) =>
        Encoding.UTF8.GetString(output.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains("\"event\":\"log\"", StringComparison.Ordinal))
            .ToList();
}
