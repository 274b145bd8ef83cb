using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Wingstep.Service.Storage.Sqlite;

/// <summary>Which SQLite errors are the disk's or the file's rather than one statement's.</summary>
internal static class SqliteFaults
{
    public static bool IsDiskFault(Exception e) =>
        e is SqliteException { SqliteErrorCode: raw.SQLITE_IOERR or raw.SQLITE_FULL or raw.SQLITE_CORRUPT
            or raw.SQLITE_NOTADB or raw.SQLITE_CANTOPEN };
}
