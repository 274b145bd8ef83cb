using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Tests.Ui;

[Collection(GlobalLogCollection.Name)]
public class ButtonListenerFailureTests
{
    [Fact]
    public void Failing_listener_is_logged_and_the_rest_still_run()
    {
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        try
        {
            var button = UiTestWorld.Create().Create("buy").AddComponent<Button>();
            var ran = false;
            button.AddListener(() => throw new InvalidOperationException("boom"));
            button.AddListener(() => ran = true);

            button.Click();

            Assert.True(ran);
            var error = Assert.Single(sink.Texts(LogLevel.Error));
            Assert.StartsWith("Click listener of button 'buy' failed: System.InvalidOperationException: boom", error);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
