using System.Diagnostics;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Spins for a moment before a store thread goes to sleep. Under load the next piece of work is usually
/// microseconds away, and waking a sleeping thread costs tens of microseconds on a virtual machine, which
/// every request in the batch would wait for.
/// </summary>
internal static class BriefSpin
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 10_000;

    /// <summary>Spins until <paramref name="ready"/> holds or 100 µs have passed; whether it holds.</summary>
    public static bool Until<T>(T state, Func<T, bool> ready)
    {
        var until = Stopwatch.GetTimestamp() + SpinTicks;
        while (!ready(state))
        {
            if (Stopwatch.GetTimestamp() > until) return false;
            Thread.SpinWait(10);
        }

        return true;
    }
}
