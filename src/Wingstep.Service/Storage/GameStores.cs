using Wingstep.Service.Storage.Postgres;
using Wingstep.Service.Storage.Sqlite;

namespace Wingstep.Service.Storage;

/// <summary>Opens the store a database target names.</summary>
public static class GameStores
{
    /// <exception cref="InvalidDataException">The database cannot be reached or used, with a message for the user.</exception>
    public static IGameStore Open(DatabaseTarget target, string catalogueAppId) =>
        target.IsPostgres
            ? PostgresGameStore.Open(target, catalogueAppId)
            : SqliteGameStore.Open(target.Location, catalogueAppId);
}
