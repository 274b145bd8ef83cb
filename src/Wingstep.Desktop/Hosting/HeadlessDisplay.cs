using System.Diagnostics;
using Wingstep.Desktop.Platform;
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

    private readonly Stopwatch _clock = new();
    private long _frames;

    public bool CloseRequested => false;

    public ScreenSize Size => ScreenSize.DefaultPortrait;

    public float FrameSeconds => FrameLength;

    /// <summary>The clock a recording counts these frames in: one tick a frame, so the 1/60 s played stay exact.</summary>
    public const int RecordingTicksPerSecond = 60;

    public InputSample SampleInput() => InputSample.None;

    /// <summary>Frame i is shown i/60 s after the first one, however long setting up took before it.</summary>
    public void Present(World world)
    {
        if (fast) return;
        if (_frames++ == 0)
        {
            _clock.Start();
            return;
        }
        // Pace against the first frame rather than the last one, so sleep overshoot does not add up.
        var due = TimeSpan.FromSeconds((_frames - 1) * (double)FrameLength);
        var ahead = due - _clock.Elapsed;
        // Rounded up: Sleep truncates to whole milliseconds and would wake early.
        if (ahead > TimeSpan.Zero) Thread.Sleep((int)Math.Ceiling(ahead.TotalMilliseconds));
    }

    public FrameRecorder? Recorder => null;

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"No screenshot in headless mode: nothing is rendered, '{path}' was not written.");
        return false;
    }

    public void Dispose()
    {
    }
}
