using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

public sealed class ConcurrencyTests
{
    [Fact]
    public async Task Fifty_clients_spending_and_adding_at_once_lose_no_change()
    {
        const int Start = 1_000;
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var owner = await service.LoggedInClientAsync("shared");
        await owner.AddAsync(Start);

        var added = 0L;
        var spent = 0L;
        // A fixed count per client rather than a time window: the race is the same on a slow or busy machine.
        const int RequestsPerClient = 20;
        var workers = Enumerable.Range(0, 50).Select(worker => Task.Run(async () =>
        {
            var client = service.Client("shared");
            (client.Token, client.Uid) = (owner.Token, owner.Uid);
            var random = new Random(worker);
            for (var i = 0; i < RequestsPerClient; i++)
            {
                var amount = random.Next(1, 60);
                var spend = random.Next(2) == 0;
                var reply = spend ? await client.CostAsync(amount) : await client.AddAsync(amount);
                // A spend beyond the balance is refused and counts for nothing.
                if ((int)reply["code"]! != 1) continue;

                Assert.True((int)reply["data"]!["gem"]! >= 0);
                Interlocked.Add(ref spend ? ref spent : ref added, amount);
            }
        })).ToArray();
        await Task.WhenAll(workers);

        var final = (int)(await service.Client("shared").LoginAsync())["gem"]!;
        Assert.Equal(Start + added - spent, final);
    }
}
