/*
 * Checks which log lines reach a capture: those of the flow that opened it and of the tasks and
 * threads started from there, but not those of a flow running beside it. A nested capture takes
 * the lines until it is disposed.
 */
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Tests.Diagnostics;

public sealed class LogCaptureTests
{
    [Fact]
    public async Task A_capture_receives_the_lines_of_its_own_flow_and_of_the_work_it_starts_only()
    {
        var mine = new CaptureLogSink();
        var other = new CaptureLogSink();
        using var release = new ManualResetEventSlim();

        // Another flow, opened before and still open while this one logs.
        var otherFlow = Task.Run(() =>
        {
            using var capture = Log.Capture(other);
            Log.Info("other flow");
            // Holds the other capture open until the main flow has finished logging.
            release.Wait();
        });
        using (Log.Capture(mine))
        {
            Log.Info("mine");
            await Task.Run(() => Log.Warning("my task"));
            var thread = new Thread(() => Log.Error("my thread"));
            thread.Start();
            // The thread must have logged before the capture closes, and joining it also fixes the
            // order of lines compared below.
            thread.Join();
        }
        // Belongs to neither list, though the other capture can still be open.
        Log.Info("after the capture");
        release.Set();
        await otherFlow;

        Assert.Equal([(LogLevel.Info, "mine"), (LogLevel.Warning, "my task"), (LogLevel.Error, "my thread")], mine.Lines);
        Assert.Equal([(LogLevel.Info, "other flow")], other.Lines);
    }

    [Fact]
    public void An_inner_capture_takes_over_until_it_ends()
    {
        var outer = new CaptureLogSink();
        var inner = new CaptureLogSink();
        using var outerCapture = Log.Capture(outer);

        using (Log.Capture(inner)) Log.Info("inner");
        Log.Info("outer");

        Assert.Equal(["inner"], inner.Texts(LogLevel.Info));
        Assert.Equal(["outer"], outer.Texts(LogLevel.Info));
    }
}
