using Wingstep.Engine.Platform;

namespace Wingstep.Game.Replay;

/// <summary>
/// Sharing in a replay of a run that could share: available, as the recorded device was, so the game offers its
/// share panel at the same moments; it captures, writes and shares nothing.
/// </summary>
public sealed class ReplayShareService : IShareService
{
    private const string Replaying = "a replay shares nothing";

    public bool IsAvailable => true;

    public void StartRecording(float seconds, int framesPerSecond, int height)
    {
    }

    public FrameClip? StopRecording() => null;

    public void CaptureScreenshot(Action<FrameImage?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        onCaptured(null);
    }

    public ShareExport SavePicture(FrameImage picture) => ShareExport.Failed(Replaying);

    public ShareExport SaveClip(FrameClip clip) => ShareExport.Failed(Replaying);

    public bool ShareFile(string path, string message) => false;
}
