namespace Wingstep.Engine.Platform;

/// <summary>Screenshots of the game and the device's share sheet.</summary>
public interface IShareService
{
    /// <summary>Saves the next rendered frame as an image at <paramref name="path"/>; false when there is nothing to capture.</summary>
    bool CaptureScreenshot(string path);

    /// <summary>Offers a file (picture or clip) with a message to the share sheet; false when no sheet could be shown.</summary>
    bool ShareFile(string path, string message);

    bool ShareText(string message);
}
