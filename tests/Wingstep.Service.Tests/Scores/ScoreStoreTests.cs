using Wingstep.Service.Scores;
using Wingstep.Service.Storage;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Scores;

/// <summary>The verified-score store on each database kind: one best per account, ties to the earlier, a run once.</summary>
public sealed class ScoreStoreTests
{
    private static readonly CancellationToken None = CancellationToken.None;
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_board_ranks_each_accounts_best_with_ties_to_the_earlier_and_counts_a_run_once(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var games = database.Open();
        using var scores = ScoreStores.Open(DatabaseTarget.Parse(database.Target), games);
        var (a, b, c, d) = (await AccountAsync(games, "a"), await AccountAsync(games, "b"), await AccountAsync(games, "c"), await AccountAsync(games, "d"));

        Assert.True(await scores.AddAsync(a, 30, 100, [1], Noon, None));
        Assert.True(await scores.AddAsync(b, 50, 100, [2], Noon.AddMinutes(1), None));
        Assert.True(await scores.AddAsync(c, 30, 100, [3], Noon.AddMinutes(2), None));
        Assert.True(await scores.AddAsync(a, 20, 100, [4], Noon.AddMinutes(3), None));
        Assert.True(await scores.AddAsync(c, 30, 100, [5], Noon.AddMinutes(4), None));
        Assert.False(await scores.AddAsync(d, 99, 100, [2], Noon.AddMinutes(5), None));

        var board = await scores.LeaderboardAsync(c, 10, None);
        Assert.Equal([(1, b, 50), (2, a, 30), (3, c, 30)], board.Top.Select(l => (l.Rank, l.AccountId, l.Score)));
        Assert.Equal("Pilot" + b, board.Top[0].Nickname);
        Assert.Equal(Noon.AddMinutes(1), board.Top[0].VerifiedAt);
        Assert.Equal((3, 30, Noon.AddMinutes(2)), (board.Own!.Rank, board.Own.Score, board.Own.VerifiedAt));

        var top = await scores.LeaderboardAsync(c, 1, None);
        Assert.Equal([b], top.Top.Select(l => l.AccountId));
        Assert.Equal(3, top.Own!.Rank);
        Assert.Null((await scores.LeaderboardAsync(d, 10, None)).Own);
    }

    private static async Task<long> AccountAsync(IGameStore games, string device) =>
        (await games.LoginAsync(ProtocolClient.AppId, device, [9], None)).Account.Id;
}
