/*
 * Alternates between waiting for the manager's pending requests and stepping one frame, with one
 * clock limiting both.
 */
using System.Diagnostics;
using NetCore;
using NetWork.Http;

namespace Wingstep.Service.Tests.Support;

internal static class FrameStepping
{
    /// <summary>Steps frames, letting exchanges finish between them, until the condition holds.</summary>
    public static void StepUntil(HttpManager manager, Action step, Func<bool> condition, int timeoutMs)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("The game saw no answer.");
            // If time runs out here, one more step and check of the condition still follow before
            // the exception.
            while (manager.listClient.Any(c => c.reqState != RequestState.Done) && watch.ElapsedMilliseconds < timeoutMs)
                Thread.Sleep(1);
            step();
        }
    }
}
