namespace Wingstep.Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// The tag of a root object that is the platform's own screen over the game (a rating dialog, a leaderboard): the
    /// platform's, not the game's, so a recording keeps the pointer presses made on it out of the game's frames.
    /// </summary>
    public const string PlatformScreenTag = "PlatformScreen";

    /// <summary>
    /// While set (the game sets it for as long as a run is played), a frame that begins with a modal widget showing
    /// (a dialog or a dimmed popup that takes every tap) takes no game time: nothing that moves by game time, fixed
    /// steps and waits in game seconds included, advances until it is closed, while real time goes on. When the
    /// topmost of them is the platform's own screen, which a replay does not have, the frame takes no time at all,
    /// so its recording plays the same without it.
    /// </summary>
    public bool HoldsGameTimeUnderModal { get; set; }

    /// <summary>Frames per second the host aims for; the game sets it when it starts.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set once the game asked to end; the host finishes the frame and shuts down as on a closed window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Ends the application after this frame, the same clean way as closing its window.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The date and time for the game: the device's clock, or a recorded run's own (<see cref="Replay.RunWallClock"/>).</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>Set when the player asks to watch the recording of the run again; the host shows it and clears the flag.</summary>
    public bool WatchAgainRequested { get; set; }
}
