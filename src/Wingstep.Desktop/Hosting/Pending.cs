using System.Runtime.ExceptionServices;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// A part of the start, made either at once on the calling thread or on a dedicated thread of its own while the
/// caller goes on; <see cref="Result"/> waits for it and rethrows what it threw, so a part made aside fails as it
/// would have failed in place. A dedicated thread rather than a task: the thread pool takes longer to start than
/// these parts take.
/// </summary>
internal sealed class Pending<T>
{
    private readonly Thread? _thread;
    private T? _value;
    private ExceptionDispatchInfo? _failure;

    /// <summary>Makes the value now, on this thread.</summary>
    public Pending(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _value = make();
    }

    /// <summary>Starts making the value on a new thread named <paramref name="threadName"/>.</summary>
    public Pending(string threadName, Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        // A background thread: a start that hangs (a sound server that never answers) must not keep the process up.
        _thread = new Thread(() =>
        {
            try
            {
                _value = make();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = threadName };
        _thread.Start();
    }

    public T Result
    {
        get
        {
            _thread?.Join();
            _failure?.Throw();
            return _value!;
        }
    }
}
