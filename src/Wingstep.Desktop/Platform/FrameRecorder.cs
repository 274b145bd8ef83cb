using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// Keeps the last seconds of the shown frames while recording: every shown frame is offered, and one is read
/// back from the screen only as often as the clip's frame rate needs. The newest frame is kept at full size
/// (the screenshot), the clip's frames at the reduced size. Main thread only.
/// </summary>
public sealed class FrameRecorder
{
    private readonly Queue<FrameImage> _clip = new();
    private int _capacity;
    private int _height;
    private float _interval;
    private float _sinceCapture;

    public bool IsRecording { get; private set; }

    /// <summary>The newest frame read back, at full size.</summary>
    public FrameImage? Latest { get; private set; }

    public float FrameSeconds => _interval;

    public void Start(float seconds, int framesPerSecond, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _clip.Clear();
        Latest = null;
        _capacity = Math.Max(1, (int)MathF.Ceiling(seconds * framesPerSecond));
        _height = height;
        _interval = 1f / framesPerSecond;
        // The first frame shown is captured at once.
        _sinceCapture = _interval;
        IsRecording = true;
    }

    public FrameClip? Stop()
    {
        IsRecording = false;
        return _clip.Count == 0 ? null : new FrameClip([.. _clip], _interval);
    }

    /// <summary>Called once per shown frame; <paramref name="readBack"/> is called only when a frame is due.</summary>
    public void FrameShown(float frameSeconds, Func<FrameImage?> readBack)
    {
        if (!IsRecording) return;
        _sinceCapture += frameSeconds;
        if (_sinceCapture < _interval) return;
        // A long frame does not make up for the captures it skipped: the clip shows what was on screen.
        _sinceCapture = Math.Min(_sinceCapture - _interval, _interval);
        if (readBack() is not { } frame) return;
        Latest = frame;
        if (_clip.Count == _capacity) _clip.Dequeue();
        _clip.Enqueue(frame.ScaledToHeight(_height));
    }
}
