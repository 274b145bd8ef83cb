using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;

namespace Wingstep.Desktop.Hosting;

/// <summary>Where the host loop's frames go: a window, or nowhere (headless).</summary>
internal interface IHostDisplay : IDisposable
{
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    ScreenSize Size { get; }

    /// <summary>Real seconds the previous frame took.</summary>
    float FrameSeconds { get; }

    InputSample SampleInput();

    /// <summary>Draws the frame (and, in a window, waits for the frame rate cap).</summary>
    void Present(World world);

    /// <summary>Keeps the shown frames the game records for sharing; null where no frame is drawn.</summary>
    FrameRecorder? Recorder { get; }

    /// <summary>Saves the last presented frame as a PNG; false (with the reason logged) when it could not.</summary>
    bool SaveScreenshot(string path);
}
