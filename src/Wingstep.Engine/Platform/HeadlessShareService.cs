/*
 * Answers each sharing call at once without recording or writing anything: captures yield null,
 * exports come back already failed, and sharing a file only logs.
 */
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Platform;

/// <summary>No screen, so no frames: sharing reports itself unavailable and every call says why it did nothing.</summary>
public sealed class HeadlessShareService : IShareService
{
    private const string NoScreen = "no screen to capture";

    public bool IsAvailable => false;

    public void StartRecording(float seconds, int framesPerSecond, int height) { }

    public FrameClip? StopRecording() => null;

    public void CaptureScreenshot(Action<FrameImage?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        // Runs before CaptureScreenshot returns, so callers must have their state ready before the
        // call.
        onCaptured(null);
    }

    /// <summary>
    /// The export is done on return, with Error set and Progress still 0.
    /// </summary>
    public ShareExport SavePicture(FrameImage picture) => ShareExport.Failed(NoScreen);

    public ShareExport SaveClip(FrameClip clip) => ShareExport.Failed(NoScreen);

    public bool ShareFile(string path, string message)
    {
        Log.Info($"Headless: would share {path} with \"{message}\"");
        return false;
    }
}
