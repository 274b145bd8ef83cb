using Wingstep.Service.Endpoints;
using Wingstep.Service.Scores;
using Wingstep.Service.Storage;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Scores;

/// <summary>The verified-score store on each database kind: one best per account, ties to the earlier, a run once.</summary>
public sealed class ScoreStoreTests
{
    private static readonly CancellationToken None = CancellationToken.None;
    /// <summary>
    /// A fixed instant, so the times that break ties can be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_board_ranks_each_accounts_best_with_ties_to_the_earlier_and_counts_a_run_once(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var games = database.Open();
        using var scores = ScoreStores.Open(DatabaseTarget.Parse(database.Target), games);
        var (a, b, c, d) = (await AccountAsync(games, "a"), await AccountAsync(games, "b"), await AccountAsync(games, "c"), await AccountAsync(games, "d"));

        async Task<ScoreAdded> Add(long account, int score, byte digest, int minutes) =>
            await scores.AddAsync(account, await TicketAsync(scores, account), score, 100, [digest], Noon.AddMinutes(minutes), None);
        Assert.Equal(ScoreAdded.Added, await Add(a, 30, 1, 0));
        Assert.Equal(ScoreAdded.Added, await Add(b, 50, 2, 1));
        Assert.Equal(ScoreAdded.Added, await Add(c, 30, 3, 2));
        Assert.Equal(ScoreAdded.Added, await Add(a, 20, 4, 3));
        Assert.Equal(ScoreAdded.Added, await Add(c, 30, 5, 4));
        Assert.Equal(ScoreAdded.CountedBefore, await Add(d, 99, 2, 5));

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

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_ticket_claims_one_score_of_its_own_account_and_only_the_newest_tickets_stay_valid(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var games = database.Open();
        using var scores = ScoreStores.Open(DatabaseTarget.Parse(database.Target), games);
        var (a, b) = (await AccountAsync(games, "a"), await AccountAsync(games, "b"));
        var ticket = await TicketAsync(scores, a);
        var oldest = await TicketAsync(scores, b);
        var newest = new List<byte[]>();
        for (var i = 0; i < IScoreStore.TicketsPerAccount; i++) newest.Add(await TicketAsync(scores, b));

        Assert.Equal(ScoreAdded.NoTicket, await scores.AddAsync(b, ticket, 10, 100, [1], Noon, None));
        Assert.Equal(ScoreAdded.Added, await scores.AddAsync(a, ticket, 10, 100, [1], Noon, None));
        Assert.Equal(ScoreAdded.NoTicket, await scores.AddAsync(a, ticket, 20, 100, [2], Noon, None));
        // A run counted before uses up nothing: the ticket still claims another run.
        Assert.Equal(ScoreAdded.CountedBefore, await scores.AddAsync(b, newest[0], 30, 100, [1], Noon, None));
        Assert.Equal(ScoreAdded.Added, await scores.AddAsync(b, newest[0], 30, 100, [3], Noon, None));
        Assert.False(await scores.HoldsTicketAsync(b, oldest, None));
        Assert.True(await scores.HoldsTicketAsync(b, newest[^1], None));
        Assert.False(await scores.HoldsTicketAsync(a, newest[^1], None));
        Assert.Equal([(1, b, 30), (2, a, 10)], (await scores.LeaderboardAsync(a, 10, None)).Top.Select(l => (l.Rank, l.AccountId, l.Score)));
    }

    private static async Task<byte[]> TicketAsync(IScoreStore scores, long account)
    {
        var hash = Tokens.Hash(Tokens.Create());
        await scores.IssueTicketAsync(account, hash, Noon, None);
        return hash;
    }

    /// <summary>
    /// The first login of a device creates its account, which gives the scores an account to belong
    /// to.
    /// </summary>
    private static async Task<long> AccountAsync(IGameStore games, string device) =>
        (await games.LoginAsync(ProtocolClient.AppId, device, [9], None)).Account.Id;
}
