using Microsoft.Data.Sqlite;
using Npgsql;
using SQLitePCL;
using Wingstep.Service.Storage.Sqlite;

namespace Wingstep.Service.Storage;

/// <summary>Tells a failure of the database itself (gone, stopped, full, a failing disk) from a fault of one request.</summary>
public static class StorageFaults
{
    /// <summary>
    /// True when the request failed because the database could not serve it: trying again later may work, and it
    /// says nothing about the request.
    /// </summary>
    public static bool IsStorageFault(Exception e) => e switch
    {
        StoreStoppedException => true,
        PostgresException server => server.IsTransient || ServerUnavailable(server.SqlState),
        // Raised by the client side: the server could not be reached, a connection broke, the pool ran dry.
        NpgsqlException => true,
        SqliteException file => SqliteFaults.IsDiskFault(file) || file.SqliteErrorCode is raw.SQLITE_BUSY or raw.SQLITE_LOCKED,
        _ => false,
    };

    /// <summary>Connection lost, out of resources (disk, memory, connections), shutting down, or a system I/O error.</summary>
    private static bool ServerUnavailable(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("53", StringComparison.Ordinal)
        || state.StartsWith("57P", StringComparison.Ordinal) || state.StartsWith("58", StringComparison.Ordinal);
}
