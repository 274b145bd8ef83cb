namespace Wingstep.Engine.Core;

public sealed partial class World
{
    /// <summary>Frames per second the host aims for; the game sets it when it starts.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set once the game asked to end; the host finishes the frame and shuts down as on a closed window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Ends the application after this frame, the same clean way as closing its window.</summary>
    public void Quit() => QuitRequested = true;
}
