using Wingstep.Service.Storage;
using Wingstep.Service.Storage.Sqlite;

namespace Wingstep.Service.Scores;

/// <summary>Opens the verified-score store beside the game store of a database target.</summary>
public static class ScoreStores
{
    /// <summary>A SQLite store keeps the scores itself; on PostgreSQL they have a data source of their own.</summary>
    public static IScoreStore Open(DatabaseTarget target, IGameStore games) =>
        games is SqliteGameStore sqlite ? sqlite.Scores : new PostgresScoreStore(target.Location);
}
