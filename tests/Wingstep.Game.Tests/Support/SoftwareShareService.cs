using Wingstep.Engine.Platform;

namespace Wingstep.Game.Tests.Support;

/// <summary>
/// Sharing over a software frame buffer: every capture is a small solid frame, exports finish when the test says
/// so, and shared files are recorded.
/// </summary>
internal sealed class SoftwareShareService : IShareService
{
    public bool IsAvailable => true;

    public List<string> Calls { get; } = [];

    public List<ShareExport> Exports { get; } = [];

    public List<(string Path, string Message)> Shared { get; } = [];

    public void StartRecording(float seconds, int framesPerSecond, int height) =>
        Calls.Add($"record {seconds}s at {framesPerSecond} fps, {height} rows");

    public FrameClip? StopRecording()
    {
        Calls.Add("stop");
        return new FrameClip([Frame(), Frame()], 0.1f);
    }

    public void CaptureScreenshot(Action<FrameImage?> onCaptured)
    {
        Calls.Add("screenshot");
        onCaptured(Frame());
    }

    public ShareExport SavePicture(FrameImage picture) => Begin("png");

    public ShareExport SaveClip(FrameClip clip) => Begin("gif");

    public bool ShareFile(string path, string message)
    {
        Shared.Add((path, message));
        return true;
    }

    private ShareExport Begin(string kind)
    {
        Calls.Add("save " + kind);
        var export = new ShareExport();
        Exports.Add(export);
        return export;
    }

    private static FrameImage Frame() => new(2, 2, new byte[16]);
}
