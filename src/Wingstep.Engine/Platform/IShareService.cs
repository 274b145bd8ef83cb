namespace Wingstep.Engine.Platform;

/// <summary>The device's screen recorder, picture and clip export, and share sheet.</summary>
public interface IShareService
{
    /// <summary>False where frames cannot be captured (no screen): nothing is recorded and nothing can be shared.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts keeping the last <paramref name="seconds"/> of frames, <paramref name="framesPerSecond"/> a second, scaled to <paramref name="height"/> rows.</summary>
    void StartRecording(float seconds, int framesPerSecond, int height);

    /// <summary>The frames kept since the recording started (null when none were); recording stops.</summary>
    FrameClip? StopRecording();

    /// <summary>Calls <paramref name="onCaptured"/> with the next frame shown, at full size, or with null when nothing can be captured.</summary>
    void CaptureScreenshot(Action<FrameImage?> onCaptured);

    /// <summary>Writes the picture as a PNG off the main thread.</summary>
    ShareExport SavePicture(FrameImage picture);

    /// <summary>Writes the clip as an animated GIF off the main thread.</summary>
    ShareExport SaveClip(FrameClip clip);

    /// <summary>Offers a written file with a message to the share sheet; false when no sheet could be shown.</summary>
    bool ShareFile(string path, string message);
}
