namespace Wingstep.Service.Hosting;

/// <summary>
/// Keeps the log of a database outage short: the first failure in full, with its stack trace, then one line a
/// second with the number of requests that failed in it, and a last line once ten seconds pass without one.
/// Every request during an outage fails the same way, and a line each would fill the disk; the quiet spell is
/// long, so a store that stays down under sparse traffic does not log a stack trace for every request either.
/// </summary>
internal sealed class StorageFaultLog(ILogger<StorageFaultLog> logger, TimeProvider clock) : IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1);
    private const int QuietPeriods = 10;

    private readonly object _gate = new();
    private ITimer? _timer;
    private int _inPeriod;
    private int _quietPeriods;
    private long _inOutage;
    private string _lastReason = "";

    public void Failed(Exception fault)
    {
        lock (_gate)
        {
            _inOutage++;
            if (_timer is null)
            {
                ServiceLog.StorageFailed(logger, fault);
                _timer = clock.CreateTimer(_ => Tick(), null, Period, Period);
                return;
            }

            _inPeriod++;
            _lastReason = fault.Message;
        }
    }

    public void Dispose()
    {
        lock (_gate) _timer?.Dispose();
    }

    private void Tick()
    {
        lock (_gate)
        {
            if (_timer is null) return;
            if (_inPeriod > 0)
            {
                ServiceLog.StorageStillFailing(logger, _inPeriod, _lastReason);
                _inPeriod = 0;
                _quietPeriods = 0;
                return;
            }

            if (++_quietPeriods < QuietPeriods) return;
            ServiceLog.StorageQuiet(logger, _inOutage);
            _quietPeriods = 0;
            _inOutage = 0;
            _timer.Dispose();
            _timer = null;
        }
    }
}
