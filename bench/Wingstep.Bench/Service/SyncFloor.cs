using Microsoft.Win32.SafeHandles;
using Wingstep.Service.Storage.Sqlite;

namespace Wingstep.Bench.Service;

/// <summary>
/// The fastest a durable write can be answered on this disk with one sync at a time: a thread that writes a
/// page to a scratch file and syncs it, back to back, and releases every request that arrived before the sync
/// began, with no database at all. The requests are answered as the SQLite store answers its writes, from a
/// <see cref="CompletionThread"/>. A store's durable endpoint can only come near this line, never beat it;
/// two or three syncs at once did not raise it.
/// </summary>
internal sealed class SyncFloor : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly SafeFileHandle _file;
    private readonly CompletionThread _completions = new();
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly byte[] _page = new byte[4096];
    private List<IDurableWork> _arrived = [];
    private List<IDurableWork> _syncing = [];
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
        var waiter = new Waiter(this);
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
        await _completions.DisposeAsync();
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
            Volatile.Write(ref _syncs, _syncs + 1);
            _completions.Hand(_syncing, null);
            _syncing.Clear();
        }

        _stopped.SetResult();
    }

    private sealed class Waiter(SyncFloor floor) : IDurableWork
    {
        private readonly TaskCompletionSource<int> _done = new();

        public Task<int> Task => _done.Task;

        public void Finish(Exception? syncFailure) => _done.SetResult(Volatile.Read(ref floor._syncs));
    }
}
