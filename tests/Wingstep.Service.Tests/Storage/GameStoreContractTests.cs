using Wingstep.Service.Storage;
using Wingstep.Service.Tests.Support;

namespace Wingstep.Service.Tests.Storage;

/// <summary>What every store does, one table of cases run against each store kind.</summary>
public sealed class GameStoreContractTests
{
    private const string App = ProtocolClient.AppId;
    private static readonly byte[] TokenA = [1, 2, 3];
    private static readonly byte[] TokenB = [4, 5, 6];
    private static readonly CancellationToken None = CancellationToken.None;

    private static readonly Dictionary<string, Func<IGameStore, Task>> Cases = new()
    {
        ["login creates once per device and app, and a relogin replaces the token"] = async store =>
        {
            var first = await store.LoginAsync(App, "device", TokenA, None);
            var again = await store.LoginAsync(App, "device", TokenB, None);
            var otherApp = await store.LoginAsync("550000", "device", TokenA, None);
            var otherDevice = await store.LoginAsync(App, "device-2", TokenA, None);

            Assert.True(first.Created);
            Assert.False(again.Created);
            Assert.Equal(first.Account, again.Account);
            Assert.Equal(100_001, first.Account.Id);
            Assert.Equal("Pilot100001", first.Account.Nickname);
            Assert.True(otherApp.Created && otherDevice.Created);
            Assert.Equal(3, new[] { first, otherApp, otherDevice }.Select(o => o.Account.Id).Distinct().Count());
            Assert.Null(await store.AuthenticateAsync(first.Account.Id, TokenA, None));
            Assert.Equal(first.Account, await store.AuthenticateAsync(first.Account.Id, TokenB, None));
            Assert.Null(await store.AuthenticateAsync(otherApp.Account.Id, TokenB, None));
        },
        ["a short spend is refused and an exact one empties the balance"] = async store =>
        {
            var me = await NewAccountAsync(store);
            var id = me.AccountId;
            Assert.Equal(Changed(false, 0), await store.SpendAsync(me, 1, None));
            await store.AddAsync(me, 50, None);
            Assert.Equal(Changed(false, 50), await store.SpendAsync(me, 51, None));
            Assert.Equal(Changed(true, 0), await store.SpendAsync(me, 50, None));
            Assert.Equal(0, (await store.FindAccountAsync(id, None))!.Gem);
        },
        ["adds stop at the largest balance, pays too"] = async store =>
        {
            var me = await NewAccountAsync(store);
            var id = me.AccountId;
            Assert.Equal(Changed(true, int.MaxValue - 100), await store.AddAsync(me, int.MaxValue - 100, None));
            Assert.Equal(Changed(false, int.MaxValue - 100), await store.AddAsync(me, 101, None));
            Assert.Null(await store.PayAsync(id, 2, None));
            Assert.Equal(Changed(true, int.MaxValue), await store.AddAsync(me, 100, None));
            Assert.Equal(Changed(false, int.MaxValue), await store.AddAsync(me, 1, None));
            Assert.Equal(NothingToReport, await store.TakeUnreportedRechargeAsync(me, None));
        },
        ["paying an unknown pack or for an unknown account credits nothing"] = async store =>
        {
            var me = await NewAccountAsync(store);
            var id = me.AccountId;
            Assert.Null(await store.PayAsync(id, 99, None));
            Assert.Null(await store.PayAsync(999_999, 1, None));
            Assert.Equal(0, (await store.FindAccountAsync(id, None))!.Gem);
            Assert.Equal(NothingToReport, await store.TakeUnreportedRechargeAsync(me, None));
            Assert.False((await store.SpendAsync(new Credential(999_999, TokenA), 1, None)).LoggedIn);
        },
        ["each recharge is reported once, oldest first, with the balance at report time"] = async store =>
        {
            var me = await NewAccountAsync(store);
            var id = me.AccountId;
            var first = await store.PayAsync(id, 1, None);
            var second = await store.PayAsync(id, 2, None);
            Assert.Equal((100, 100), (first!.GemAdded, first.Balance));
            Assert.Equal((550, 650), (second!.GemAdded, second.Balance));
            await store.SpendAsync(me, 600, None);

            Assert.Equal(new Recharge(first.Id, 100, 50), (await store.TakeUnreportedRechargeAsync(me, None)).Value);
            Assert.Equal(new Recharge(second.Id, 550, 50), (await store.TakeUnreportedRechargeAsync(me, None)).Value);
            Assert.Equal(NothingToReport, await store.TakeUnreportedRechargeAsync(me, None));
        },
        ["a token that is not the current one changes and reports nothing"] = async store =>
        {
            var me = await NewAccountAsync(store);
            await store.AddAsync(me, 100, None);
            await store.PayAsync(me.AccountId, 1, None);
            var other = (await store.LoginAsync(App, "device-2", TokenB, None)).Account.Id;
            Credential[] strangers = [me with { TokenHash = TokenB }, me with { TokenHash = [] }, new(other, TokenA)];
            foreach (var stranger in strangers)
            {
                Assert.False((await store.SpendAsync(stranger, 1, None)).LoggedIn);
                Assert.False((await store.AddAsync(stranger, 1, None)).LoggedIn);
                Assert.False((await store.TakeUnreportedRechargeAsync(stranger, None)).LoggedIn);
            }

            await store.LoginAsync(App, "device", TokenB, None);
            Assert.False((await store.SpendAsync(me, 1, None)).LoggedIn);
            Assert.Equal(200, (await store.FindAccountAsync(me.AccountId, None))!.Gem);
            Assert.Equal(100, (await store.TakeUnreportedRechargeAsync(me with { TokenHash = TokenB }, None)).Value!.GemAdded);
        },
        ["changes to one account at once apply one after the other"] = async store =>
        {
            var me = await NewAccountAsync(store);
            await store.AddAsync(me, 10, None);
            await store.PayAsync(me.AccountId, 1, None);
            await store.PayAsync(me.AccountId, 1, None);

            // Issued together, so a store that gathers them into one commit sees them side by side.
            var spends = Enumerable.Range(0, 32).Select(_ => store.SpendAsync(me, 7, None).AsTask()).ToList();
            var heartbeats = Enumerable.Range(0, 5).Select(_ => store.TakeUnreportedRechargeAsync(me, None).AsTask()).ToList();
            var changes = (await Task.WhenAll(spends)).Select(c => c.Value).ToList();
            var reports = (await Task.WhenAll(heartbeats)).Select(r => r.Value).OfType<Recharge>().ToList();

            Assert.Equal(30, changes.Count(c => c.Accepted));
            Assert.Equal(Enumerable.Range(1, 30).Select(i => 210 - (7 * i)).Order(),
                changes.Where(c => c.Accepted).Select(c => c.Balance).Order());
            Assert.All(changes.Where(c => !c.Accepted), c => Assert.Equal(0, c.Balance));
            Assert.Equal(2, reports.Count);
            Assert.NotEqual(reports[0].Id, reports[1].Id);
        },
        ["an order opens for a listed pack only"] = async store =>
        {
            var me = await NewAccountAsync(store);
            var id = me.AccountId;
            var packs = await store.ListPacksAsync(None);
            Assert.Equal([1, 2, 3, 4, 5, 6], packs.Select(p => p.Id));
            Assert.Equal(new GemPack(6, App, 1, 100.00, 13000, "wingstep.gem.13000"), packs[5]);

            var order = await store.CreateOrderAsync(id, 4, None);
            Assert.Equal(4, order!.PackId);
            Assert.Matches("^[0-9a-f]{24}$", order.OrderId);
            Assert.NotEqual(order.OrderId, (await store.CreateOrderAsync(id, 4, None))!.OrderId);
            Assert.Null(await store.CreateOrderAsync(id, 7, None));
        },
    };

    public static TheoryData<string, string> StoreCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in TestDatabase.Kinds)
        {
            foreach (var name in Cases.Keys) data.Add(kind, name);
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(StoreCases))]
    public async Task The_store_keeps_its_contract(string kind, string contractCase)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var store = database.Open();
        await Cases[contractCase](store);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Reopened_data_is_intact_and_the_catalogue_is_seeded_once(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        Credential me;
        await using (var store = database.Open())
        {
            me = await NewAccountAsync(store);
            await store.AddAsync(me, 70, None);
            await store.PayAsync(me.AccountId, 1, None);
            await store.PayAsync(me.AccountId, 2, None);
            await store.TakeUnreportedRechargeAsync(me, None);
        }

        await using var reopened = database.Open("other-app");
        var again = await reopened.LoginAsync(App, "device", TokenB, None);
        Assert.Equal((false, me.AccountId, 720), (again.Created, again.Account.Id, again.Account.Gem));
        me = me with { TokenHash = TokenB };
        Assert.Equal(550, (await reopened.TakeUnreportedRechargeAsync(me, None)).Value!.GemAdded);
        Assert.Equal(NothingToReport, await reopened.TakeUnreportedRechargeAsync(me, None));
        var packs = await reopened.ListPacksAsync(None);
        Assert.Equal(6, packs.Count);
        Assert.All(packs, p => Assert.Equal(App, p.AppId));
    }

    private static readonly CallerResult<Recharge?> NothingToReport = CallerResult<Recharge?>.Done(null);

    private static CallerResult<BalanceChange> Changed(bool accepted, int balance) =>
        CallerResult<BalanceChange>.Done(new BalanceChange(accepted, balance));

    /// <summary>A new account, and the credential of its login with <see cref="TokenA"/>.</summary>
    private static async Task<Credential> NewAccountAsync(IGameStore store) =>
        new((await store.LoginAsync(App, "device", TokenA, None)).Account.Id, TokenA);
}
