using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Platform;

/// <summary>No store: logs each request and counts them.</summary>
public sealed class HeadlessRatingDialog : IRatingDialog
{
    public bool CanRequest { get; set; } = true;

    public int RequestCount { get; private set; }

    public void Request()
    {
        RequestCount++;
        Log.Info("Headless: would show the rating dialog");
    }
}
