using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to close, which the loop honours as it does the window's close
/// button, so preferences are saved and the embedded service stopped. A signal repeated well after the first is
/// let through, so a game that does not close can still be stopped from the terminal; repeats close together are
/// the same request (tools such as timeout signal both the process and its group).
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private readonly PosixSignalRegistration[] _registrations;
    private readonly Lock _gate = new();
    private PosixSignal? _received;
    private long _receivedAt;

    public ExitSignals() => _registrations = Array.ConvertAll(Handled, signal => PosixSignalRegistration.Create(signal, OnSignal));

    /// <summary>The first signal received, or null.</summary>
    public PosixSignal? Received
    {
        get
        {
            lock (_gate) return _received;
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_gate)
        {
            if (_received is null)
            {
                _received = context.Signal;
                _receivedAt = Stopwatch.GetTimestamp();
            }
            context.Cancel = Stopwatch.GetElapsedTime(_receivedAt) < Patience;
        }
    }
}
