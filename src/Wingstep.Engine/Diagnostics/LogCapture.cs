namespace Wingstep.Engine.Diagnostics;

/// <summary>An open <see cref="Log.Capture"/>; disposing it gives the flow back to the capture that was open before.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink? _previous;
    private bool _ended;

    internal LogCapture(ILogSink? previous) => _previous = previous;

    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        Log.EndCapture(_previous);
    }
}
