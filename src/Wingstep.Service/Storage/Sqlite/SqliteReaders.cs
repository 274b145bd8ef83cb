using System.Collections.Concurrent;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>
/// Read-only sessions for the requests that only read. In WAL mode they run beside the writer and see every
/// committed batch; the pool grows to the number of requests reading at once and keeps them open.
/// </summary>
internal sealed class SqliteReaders(string connectionString) : IDisposable
{
    private readonly ConcurrentBag<SqliteSession> _idle = [];

    public T Read<T>(Func<SqliteSession, T> work)
    {
        var session = _idle.TryTake(out var idle) ? idle : new SqliteSession(connectionString);
        try
        {
            return work(session);
        }
        finally
        {
            _idle.Add(session);
        }
    }

    public void Dispose()
    {
        while (_idle.TryTake(out var session)) session.Dispose();
    }
}
