using Wingstep.Service.Storage;

namespace Wingstep.Service.Scores;

/// <summary>Opens the verified-score store beside the game store of a database target.</summary>
public static class ScoreStores
{
    public static IScoreStore Open(DatabaseTarget target) =>
        target.IsPostgres ? new PostgresScoreStore(target.Location) : new SqliteScoreStore(target.Location);
}
