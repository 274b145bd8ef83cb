using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// Keeps the last seconds of the shown frames while recording, reading one back at the reduced size only as
/// often as the clip's frame rate needs, and serves screenshot requests with the next frame shown at full size.
/// While recording, the oldest clip frame's pixels are reused once the clip is full, so a recording run
/// allocates no large arrays per capture. Main thread only.
/// </summary>
public sealed class FrameRecorder
{
    private readonly Queue<FrameImage> _clip = new();
    private readonly List<Action<FrameImage?>> _screenshotRequests = [];
    private int _capacity;
    private int _height;
    private float _interval;
    private float _sinceCapture;

    public bool IsRecording { get; private set; }

    public void Start(float seconds, int framesPerSecond, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _clip.Clear();
        _capacity = Math.Max(1, (int)MathF.Ceiling(seconds * framesPerSecond));
        _height = height;
        _interval = 1f / framesPerSecond;
        // The first frame shown is captured at once.
        _sinceCapture = _interval;
        IsRecording = true;
    }

    /// <summary>The clip recorded so far; recording stops and the clip's frames are no longer reused.</summary>
    public FrameClip? Stop()
    {
        IsRecording = false;
        if (_clip.Count == 0) return null;
        var clip = new FrameClip([.. _clip], _interval);
        _clip.Clear();
        return clip;
    }

    /// <summary>Calls <paramref name="onCaptured"/> with the next frame shown, at full size.</summary>
    public void RequestScreenshot(Action<FrameImage?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        _screenshotRequests.Add(onCaptured);
    }

    /// <summary>Called once per shown frame, while it is still on the screen's back buffer.</summary>
    public void FrameShown(float frameSeconds, IScreenReader screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (_screenshotRequests.Count > 0)
        {
            var shot = screen.ReadFull();
            var requests = _screenshotRequests.ToArray();
            _screenshotRequests.Clear();
            foreach (var request in requests) request(shot);
        }
        if (!IsRecording) return;
        _sinceCapture += frameSeconds;
        if (_sinceCapture < _interval) return;
        // A long frame does not make up for the captures it skipped: the clip shows what was on screen.
        _sinceCapture = Math.Min(_sinceCapture - _interval, _interval);
        var oldest = _clip.Count == _capacity ? _clip.Dequeue() : null;
        if (screen.ReadScaled(_height, oldest) is { } frame) _clip.Enqueue(frame);
    }
}
