namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Hands the store's waiters their outcomes, and runs what each request does next (its reply) right here,
/// one after another. Handing them to the thread pool instead costs a wake-up per request; running them on
/// the thread that syncs would hold up the next sync.
/// </summary>
internal sealed class CompletionThread : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private List<(IDurableWork Work, Exception? Failure)> _ready = [];
    private List<(IDurableWork Work, Exception? Failure)> _running = [];
    private volatile int _waiting;
    private bool _sleeping;
    private bool _closed;

    public CompletionThread() => new Thread(Run) { IsBackground = true, Name = "SQLite completions" }.Start();

    public void Hand(IDurableWork work, Exception? failure)
    {
        lock (_gate)
        {
            _ready.Add((work, failure));
            Wake();
        }
    }

    public void Hand(IReadOnlyList<IDurableWork> works, Exception? failure)
    {
        lock (_gate)
        {
            for (var i = 0; i < works.Count; i++) _ready.Add((works[i], failure));
            Wake();
        }
    }

    /// <summary>Finishes what has been handed over, then stops the thread.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.Pulse(_gate);
        }

        await _stopped.Task;
    }

    private void Wake()
    {
        _waiting = _ready.Count;
        if (!_sleeping) return;
        _sleeping = false;
        Monitor.Pulse(_gate);
    }

    private void Run()
    {
        while (TakeReady())
        {
            foreach (var (work, failure) in _running) work.Finish(failure);
            _running.Clear();
        }

        _stopped.SetResult();
    }

    private bool TakeReady()
    {
        BriefSpin.Until(this, static self => self._waiting > 0);
        lock (_gate)
        {
            while (_ready.Count == 0)
            {
                if (_closed) return false;
                _sleeping = true;
                Monitor.Wait(_gate);
            }

            (_running, _ready) = (_ready, _running);
            _waiting = 0;
            return true;
        }
    }
}
