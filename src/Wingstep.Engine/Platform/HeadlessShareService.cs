using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Platform;

/// <summary>No window and no share sheet: logs what would be captured or shared and reports that nothing was.</summary>
public sealed class HeadlessShareService : IShareService
{
    public bool CaptureScreenshot(string path)
    {
        Log.Info($"Headless: no frame to capture to {path}");
        return false;
    }

    public bool ShareFile(string path, string message)
    {
        Log.Info($"Headless: would share {path} with \"{message}\"");
        return false;
    }

    public bool ShareText(string message)
    {
        Log.Info($"Headless: would share \"{message}\"");
        return false;
    }
}
