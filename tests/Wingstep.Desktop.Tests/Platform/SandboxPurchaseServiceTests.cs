using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class SandboxPurchaseServiceTests
{
    private static readonly Dictionary<string, string> Prices = new() { ["coins.500"] = "$3.99" };

    [Theory]
    [InlineData("Buy", new[] { "completed coins.500", "succeeded coins.500" })]
    [InlineData("Cancel", new[] { "failed coins.500: cancelled" })]
    public void A_purchase_waits_for_the_confirm_sheet_and_ends_once_by_its_answer(string answer, string[] expected)
    {
        var world = new World();
        var store = new SandboxPurchaseService(world, storeOn: true, Prices);
        var events = new List<string>();
        store.PurchaseCompleted += p => events.Add("completed " + p);
        store.Initialize(["coins.500"]);

        store.Purchase("coins.500", p => events.Add("succeeded " + p), (p, why) => events.Add($"failed {p}: {why}"));
        Assert.Empty(events);
        Assert.Equal(["Confirm purchase", "coins.500", "$3.99", "Sandbox: nothing is charged.", "Buy", "Cancel"], PlatformScreens.Texts(world, SandboxPurchaseService.SheetName));
        PlatformScreens.Press(world, SandboxPurchaseService.SheetName, answer);

        Assert.Equal(expected, events);
        Assert.Null(PlatformScreens.Open(world, SandboxPurchaseService.SheetName));
    }

    [Fact]
    public void With_the_store_off_it_never_becomes_initialised_and_shows_no_sheet()
    {
        var world = new World();
        var store = new SandboxPurchaseService(world, storeOn: false, Prices);
        var failures = new List<string>();

        store.Initialize(["coins.500"]);
        store.Purchase("coins.500", onFailed: (_, why) => failures.Add(why));

        Assert.False(store.IsInitialized);
        Assert.Equal(["store not initialised"], failures);
        Assert.Null(PlatformScreens.Open(world, SandboxPurchaseService.SheetName));
    }
}
