/// <summary>State of the sound manager's music player.</summary>
public enum PlayingState
{
    Playing = 0,
    Paused = 1,
    Stopped = 2,
}
