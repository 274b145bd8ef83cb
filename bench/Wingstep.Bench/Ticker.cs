using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;

namespace Wingstep.Bench;

/// <summary>Runs an endless routine that waits a frame or some seconds at a time.</summary>
internal sealed class Ticker : Component
{
    public float Seconds { get; set; }

    public int Ticks { get; private set; }

    protected internal override void OnStarted() => StartRoutine(Loop());

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            Ticks++;
            yield return Seconds > 0f ? Wait.Seconds(Seconds) : Wait.NextFrame;
        }
    }
}
