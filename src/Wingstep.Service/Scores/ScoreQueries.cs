namespace Wingstep.Service.Scores;

/// <summary>The leaderboard in SQL both databases speak; parameters are @me and @count.</summary>
internal static class ScoreQueries
{
    // An account's best is its highest score, the first one verified among equals; the board ranks those bests,
    // and among equal bests the one verified first (the lower id) ranks higher.
    public const string Board = """
        WITH best AS (
            SELECT id, account_id, score, verified_at,
                   ROW_NUMBER() OVER (PARTITION BY account_id ORDER BY score DESC, id) AS n
            FROM verified_scores
        ), ranked AS (
            SELECT b.account_id, a.nickname, b.score, b.verified_at,
                   ROW_NUMBER() OVER (ORDER BY b.score DESC, b.id) AS place
            FROM best b JOIN accounts a ON a.id = b.account_id
            WHERE b.n = 1
        )
        SELECT place, account_id, nickname, score, verified_at FROM ranked
        WHERE place <= @count OR account_id = @me
        ORDER BY place;
        """;

    public static Leaderboard Split(IEnumerable<LeaderboardLine> lines, long accountId, int count)
    {
        var all = lines.ToList();
        return new Leaderboard(all.Where(l => l.Rank <= count).ToList(), all.FirstOrDefault(l => l.AccountId == accountId));
    }
}
