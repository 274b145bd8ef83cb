/*
 * Checks the purchase flow of the sandbox store, which asks for confirmation through an alert and
 * charges nothing. Purchase puts up the alert and returns; the outcome arrives only when the
 * headless alert service is given an answer. Callbacks and the completion event write into one
 * list, so their order is checked along with their number.
 */
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class SandboxPurchaseServiceTests : IDisposable
{
    private static readonly Dictionary<string, SandboxProduct> Prices = new() { ["coins.500"] = new("500 coins", "$3.99") };

    private readonly LogCapture _capture = Log.Capture(new CaptureLogSink());

    public void Dispose() => _capture.Dispose();

    [Theory]
    [InlineData(0, new[] { "completed coins.500", "succeeded coins.500" })]
    [InlineData(1, new[] { "failed coins.500: cancelled" })]
    public void A_purchase_waits_for_its_confirmation_and_ends_once_by_the_answer(int answer, string[] expected)
    {
        var alerts = new HeadlessAlertService();
        var store = new SandboxPurchaseService(alerts, storeOn: true, Prices);
        var events = new List<string>();
        store.PurchaseCompleted += p => events.Add("completed " + p);
        store.Initialize(["coins.500"]);

        store.Purchase("coins.500", p => events.Add("succeeded " + p), (p, why) => events.Add($"failed {p}: {why}"));
        // The first purchase is still unanswered. The second must fail at once, without a further
        // alert and without disturbing the first.
        store.Purchase("coins.500", onFailed: (p, why) => events.Add($"second {p}: {why}"));
        Assert.Equal(["second coins.500: another purchase is waiting for confirmation"], events);
        // Cleared so that the expected list holds only what the answer causes.
        events.Clear();
        var confirm = Assert.Single(alerts.Pending);
        Assert.Equal(("Confirm purchase", "500 coins for $3.99. Sandbox: nothing is charged."), (confirm.Title, confirm.Message));
        Assert.Equal(["Buy", "Cancel"], confirm.Buttons);
        // The answer is an index into the buttons: 0 is Buy, 1 is Cancel. After Buy the completion
        // event comes before the caller's own success callback.
        alerts.Answer(answer);

        Assert.Equal(expected, events);
        Assert.Empty(alerts.Pending);
    }

    [Fact]
    public void With_the_store_off_it_never_becomes_initialised_and_asks_nothing()
    {
        var alerts = new HeadlessAlertService();
        var store = new SandboxPurchaseService(alerts, storeOn: false, Prices);
        var failures = new List<string>();

        store.Initialize(["coins.500"]);
        // Initialize had no effect, so this fails immediately with a reason instead of waiting for
        // an answer.
        store.Purchase("coins.500", onFailed: (_, why) => failures.Add(why));

        Assert.False(store.IsInitialized);
        Assert.Equal(["store not initialised"], failures);
        Assert.Empty(alerts.Pending);
    }
}
