namespace NetWork.Http;

/// <summary>
/// The stopwatch of one exchange. It reads a shared clock so tests can move time on without waiting; the
/// exchange's own time-out uses the same clock.
/// </summary>
public sealed class CallWatch
{
    private long _startedAt;
    private long _stoppedAt;
    private bool _running;

    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    internal static void ResetClassWideState() => Clock = TimeProvider.System;

    public long ElapsedMilliseconds
    {
        get
        {
            if (_startedAt == 0) return 0;
            var end = _running ? Clock.GetTimestamp() : _stoppedAt;
            return (long)Clock.GetElapsedTime(_startedAt, end).TotalMilliseconds;
        }
    }

    public void Start()
    {
        _startedAt = Clock.GetTimestamp();
        _running = true;
    }

    public void Stop()
    {
        if (!_running) return;
        _stoppedAt = Clock.GetTimestamp();
        _running = false;
    }
}
