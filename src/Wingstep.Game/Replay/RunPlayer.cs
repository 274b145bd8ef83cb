using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Replay;
using Wingstep.Engine.Storage;

namespace Wingstep.Game.Replay;

/// <summary>
/// Plays a recording into a world, one recorded frame per step: the same window size, duration and input the
/// recorded world was stepped with. The world must be new, created with <see cref="CreateWorld"/> or prepared the
/// same way, so the run starts where the recording did.
/// </summary>
public sealed class RunPlayer(World world, RunRecording recording)
{
    private int _next;

    /// <summary>A world for <paramref name="recording"/>: its seed, its starting preferences in memory, its wall clock, the
    /// game's alert dialog and, when the recorded device could share, sharing that shares nothing.</summary>
    public static World CreateWorld(RunRecording recording)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.CopyFrom(recording.Preferences);
        var world = new World(recording.Seed) { Preferences = preferences };
        world.WallClock = new RunWallClock(world, recording.StartedAt, recording.ClockReadings);
        // The alerts the game raises are its own dialog, as in the recorded run, and the share panel shows where it did.
        world.Platform.Alerts = new DialogAlertService(world);
        // A replay is offline: what the service answered in the recorded run is not part of it.
        world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = Wingstep.Engine.Platform.NetworkReachability.NotReachable };
        if (recording.SharingAvailable) world.Platform.Sharing = new ReplayShareService();
        return world;
    }

    public RunRecording Recording => recording;

    /// <summary>Frames played so far.</summary>
    public int Played => _next;

    public bool Done => _next >= recording.Frames.Count;

    /// <summary>
    /// The score once the last recorded frame was played, which is what the recording claims; null before that. A
    /// window plays on past the end to show it, and a hop still in the air may land then.
    /// </summary>
    public int? EndScore { get; private set; }

    /// <summary>Steps the world through the next recorded frame; false when none is left.</summary>
    public bool Step()
    {
        if (Done) return false;
        var frame = recording.Frames[_next++];
        world.Screen = frame.Screen;
        world.Step(recording.SecondsOf(frame), frame.Input);
        if (Done) EndScore = ScoreManager.Instance.Score;
        return true;
    }
}
