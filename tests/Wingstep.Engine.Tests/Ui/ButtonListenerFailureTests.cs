/*
 * Checks that an exception in one click listener is logged with the button's name and does not
 * reach the caller of Click.
 */
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

public class ButtonListenerFailureTests
{
    [Fact]
    public void Failing_listener_is_logged_and_the_rest_still_run()
    {
        var sink = new CaptureLogSink();
        using var capture = Log.Capture(sink);
        var button = UiTestWorld.Create().Create("buy").AddComponent<Button>();
        var ran = false;
        // Added first, so the second listener can run only if the click goes on after the failure.
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => ran = true);

        button.Click();

        Assert.True(ran);
        var error = Assert.Single(sink.Texts(LogLevel.Error));
        // Only the start is compared, because a stack trace may follow.
        Assert.StartsWith("Click listener of button 'buy' failed: System.InvalidOperationException: boom", error);
    }
}
