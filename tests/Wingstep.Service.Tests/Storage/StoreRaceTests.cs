using Wingstep.Service.Storage;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

/// <summary>
/// Two stores on one database, as two service nodes (or two processes on one file) would be, racing on the
/// same account.
/// </summary>
public sealed class StoreRaceTests
{
    private const string App = ProtocolClient.AppId;
    private static readonly CancellationToken None = CancellationToken.None;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_first_login_raced_on_two_nodes_creates_one_account(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var first = database.Open();
        await using var second = database.Open();

        // Each of the 40 calls brings a different one-byte key, yet exactly one may report that it
        // created the account and all must return the same id.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(async () =>
            await (i % 2 == 0 ? first : second).LoginAsync(App, "raced", [(byte)i], None))));

        Assert.Single(outcomes, o => o.Created);
        Assert.Single(outcomes.Select(o => o.Account.Id).Distinct());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Logins_raced_on_two_nodes_beside_spends_leave_each_device_one_account_and_one_current_token(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var first = database.Open();
        await using var second = database.Open();
        // Half the devices have accounts already, with gems being spent while their logins run.
        var known = new Dictionary<string, Credential>();
        for (var d = 0; d < 6; d++)
        {
            var id = (await first.LoginAsync(App, $"known-{d}", [200], None)).Account.Id;
            known[$"known-{d}"] = new Credential(id, [200]);
            await first.AddAsync(known[$"known-{d}"], 1000, None);
        }

        var devices = known.Keys.Concat(Enumerable.Range(0, 6).Select(d => $"new-{d}")).ToArray();
        var logins = Enumerable.Range(0, 120).Select(i => Task.Run(async () =>
        {
            var device = devices[i * 5 % devices.Length];
            byte[] token = [(byte)i];
            return (device, token, await (i % 2 == 0 ? first : second).LoginAsync(App, device, token, None));
        })).ToList();
        var spends = Enumerable.Range(0, 120).Select(i => Task.Run(async () =>
            await (i % 2 == 0 ? second : first).SpendAsync(known[$"known-{i % 6}"], 1, None))).ToList();
        await Task.WhenAll(spends);
        var outcomes = await Task.WhenAll(logins);

        foreach (var device in devices)
        {
            var mine = outcomes.Where(o => o.device == device).ToList();
            Assert.Single(mine.Select(o => o.Item3.Account.Id).Distinct());
            Assert.Equal(device.StartsWith("new", StringComparison.Ordinal) ? 1 : 0, mine.Count(o => o.Item3.Created));
            var current = 0;
            foreach (var (_, token, outcome) in mine)
                current += await second.AuthenticateAsync(outcome.Account.Id, token, None) is null ? 0 : 1;
            Assert.Equal(1, current);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Spends_and_adds_raced_on_two_nodes_lose_nothing_and_never_go_below_zero(string kind)
    {
        const int Start = 500;
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var first = database.Open();
        await using var second = database.Open();
        var id = (await first.LoginAsync(App, "shared", [1], None)).Account.Id;
        var owner = new Credential(id, [1]);
        await first.AddAsync(owner, Start, None);

        var changes = await Task.WhenAll(Enumerable.Range(0, 400).Select(i => Task.Run(async () =>
        {
            var store = i % 2 == 0 ? first : second;
            // Amounts run from 1 to 40; i = 6 gives 1 + 42 % 40 = 3. Over 400 calls the adds come
            // to 2705 and the spends to 5495, more than the 3205 ever available, so some spends
            // have to be refused.
            var amount = 1 + (i * 7 % 40);
            var spend = i % 3 != 0;
            var change = (spend ? await store.SpendAsync(owner, amount, None) : await store.AddAsync(owner, amount, None)).Value;
            Assert.True(change.Balance >= 0);
            return change.Accepted ? (spend ? -amount : amount) : 0;
        })));

        // No amount is zero, so a 0 here can only be a refused change.
        Assert.Contains(changes, c => c == 0);
        Assert.Equal(Start + changes.Sum(), (await second.FindAccountAsync(id, None))!.Gem);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Heartbeats_raced_on_two_nodes_report_each_recharge_once(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var first = database.Open();
        await using var second = database.Open();
        var id = (await first.LoginAsync(App, "paying", [1], None)).Account.Id;
        var paid = new List<long>();
        for (var i = 0; i < 10; i++) paid.Add((await first.PayAsync(id, 1 + (i % 6), None))!.Id);

        var taken = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => Task.Run(async () =>
            (await (i % 2 == 0 ? first : second).TakeUnreportedRechargeAsync(new Credential(id, [1]), None)).Value)));

        // There are 60 takes for 10 payments. OfType drops the empty answers, and a recharge
        // reported twice or not at all would make the sequences differ.
        Assert.Equal(paid, taken.OfType<Recharge>().Select(r => r.Id).Order());
    }
}
