using Microsoft.Win32.SafeHandles;

namespace Wingstep.Bench.Service;

/// <summary>
/// The fastest a durable write can be answered on this disk with one sync at a time: a thread that writes a
/// page to a scratch file and syncs it, back to back, and releases every request that arrived before the sync
/// began, with no database at all. The requests are answered as the SQLite store answers its writes, their
/// continuations queued to the thread pool. A store's durable endpoint can only come near this line, never beat it;
/// two or three syncs at once did not raise it.
/// </summary>
internal sealed class SyncFloor : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly SafeFileHandle _file;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly byte[] _page = new byte[4096];
    private List<TaskCompletionSource<int>> _arrived = [];
    private List<TaskCompletionSource<int>> _syncing = [];
    private bool _sleeping;
    private bool _closed;
    private int _syncs;

    public SyncFloor(string scratchFile)
    {
        _file = File.OpenHandle(scratchFile, FileMode.Create, FileAccess.ReadWrite);
        new Thread(Run) { IsBackground = true, Name = "sync floor" }.Start();
    }

    /// <summary>Completes, with the number of the sync, once a sync begun after this call has ended.</summary>
    public Task<int> WaitAsync()
    {
        var waiter = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _arrived.Add(waiter);
            if (_sleeping) Monitor.Pulse(_gate);
        }

        return waiter.Task;
    }

    public async ValueTask DisposeAsync()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.Pulse(_gate);
        }

        await _stopped.Task;
        _file.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_arrived.Count == 0 && !_closed)
                {
                    _sleeping = true;
                    Monitor.Wait(_gate);
                    _sleeping = false;
                }

                if (_closed) break;
                (_syncing, _arrived) = (_arrived, _syncing);
            }

            // A page as a commit writes one, at the next place in a file of 4 MB, as a log is reused.
            RandomAccess.Write(_file, _page, _syncs % 1024 * 4096L);
            RandomAccess.FlushToDisk(_file);
            _syncs++;
            foreach (var waiter in _syncing) waiter.SetResult(_syncs);
            _syncing.Clear();
        }

        _stopped.SetResult();
    }
}
