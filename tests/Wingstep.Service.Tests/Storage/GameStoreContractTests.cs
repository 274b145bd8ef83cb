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
            var id = await NewAccountAsync(store);
            Assert.Equal(new BalanceChange(false, 0), await store.SpendAsync(id, 1, None));
            await store.AddAsync(id, 50, None);
            Assert.Equal(new BalanceChange(false, 50), await store.SpendAsync(id, 51, None));
            Assert.Equal(new BalanceChange(true, 0), await store.SpendAsync(id, 50, None));
            Assert.Equal(0, (await store.FindAccountAsync(id, None))!.Gem);
        },
        ["adds stop at the largest balance, pays too"] = async store =>
        {
            var id = await NewAccountAsync(store);
            Assert.Equal(new BalanceChange(true, int.MaxValue - 100), await store.AddAsync(id, int.MaxValue - 100, None));
            Assert.Equal(new BalanceChange(false, int.MaxValue - 100), await store.AddAsync(id, 101, None));
            Assert.Null(await store.PayAsync(id, 2, None));
            Assert.Equal(new BalanceChange(true, int.MaxValue), await store.AddAsync(id, 100, None));
            Assert.Equal(new BalanceChange(false, int.MaxValue), await store.AddAsync(id, 1, None));
            Assert.Null(await store.TakeUnreportedRechargeAsync(id, None));
        },
        ["paying an unknown pack or for an unknown account credits nothing"] = async store =>
        {
            var id = await NewAccountAsync(store);
            Assert.Null(await store.PayAsync(id, 99, None));
            Assert.Null(await store.PayAsync(999_999, 1, None));
            Assert.Equal(0, (await store.FindAccountAsync(id, None))!.Gem);
            Assert.Null(await store.TakeUnreportedRechargeAsync(id, None));
            Assert.Equal(new BalanceChange(false, 0), await store.SpendAsync(999_999, 1, None));
        },
        ["each recharge is reported once, oldest first, with the balance at report time"] = async store =>
        {
            var id = await NewAccountAsync(store);
            var first = await store.PayAsync(id, 1, None);
            var second = await store.PayAsync(id, 2, None);
            Assert.Equal((100, 100), (first!.GemAdded, first.Balance));
            Assert.Equal((550, 650), (second!.GemAdded, second.Balance));
            await store.SpendAsync(id, 600, None);

            var reported = await store.TakeUnreportedRechargeAsync(id, None);
            Assert.Equal(new Recharge(first.Id, 100, 50), reported);
            Assert.Equal(new Recharge(second.Id, 550, 50), await store.TakeUnreportedRechargeAsync(id, None));
            Assert.Null(await store.TakeUnreportedRechargeAsync(id, None));
        },
        ["an order opens for a listed pack only"] = async store =>
        {
            var id = await NewAccountAsync(store);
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
        long id;
        await using (var store = database.Open())
        {
            id = await NewAccountAsync(store);
            await store.AddAsync(id, 70, None);
            await store.PayAsync(id, 1, None);
            await store.PayAsync(id, 2, None);
            await store.TakeUnreportedRechargeAsync(id, None);
        }

        await using var reopened = database.Open("other-app");
        var again = await reopened.LoginAsync(App, "device", TokenB, None);
        Assert.Equal((false, id, 720), (again.Created, again.Account.Id, again.Account.Gem));
        Assert.Equal(550, (await reopened.TakeUnreportedRechargeAsync(id, None))!.GemAdded);
        Assert.Null(await reopened.TakeUnreportedRechargeAsync(id, None));
        var packs = await reopened.ListPacksAsync(None);
        Assert.Equal(6, packs.Count);
        Assert.All(packs, p => Assert.Equal(App, p.AppId));
    }

    private static async Task<long> NewAccountAsync(IGameStore store) =>
        (await store.LoginAsync(App, "device", TokenA, None)).Account.Id;
}
