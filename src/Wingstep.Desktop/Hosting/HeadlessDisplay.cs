using System.Diagnostics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// No window and no Raylib call at all: fixed 1/60 s frames with no input, paced to real time unless fast.
/// </summary>
internal sealed class HeadlessDisplay(bool fast) : IHostDisplay
{
    public const float FrameLength = 1f / 60f;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;

    public bool CloseRequested => false;

    public ScreenSize Size => ScreenSize.DefaultPortrait;

    public float FrameSeconds => FrameLength;

    public InputSample SampleInput() => InputSample.None;

    public void Present(World world)
    {
        _frames++;
        if (fast) return;
        // Pace against the start rather than the last frame, so sleep overshoot does not add up.
        var due = TimeSpan.FromSeconds(_frames * (double)FrameLength);
        var ahead = due - _clock.Elapsed;
        if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
    }

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"No screenshot in headless mode: nothing is rendered, '{path}' was not written.");
        return false;
    }

    public void Dispose()
    {
    }
}
