using Wingstep.Engine.Core;

namespace Wingstep.Engine.Routines;

/// <summary>A running timed routine; also the handle that stops it.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _body;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal Wait Current { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long LastFrame { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _body.Dispose();
    }

    /// <summary>Runs the routine up to its next wait; ends it when the body is finished.</summary>
    internal void Advance(long frame, double gameTime, double realTime)
    {
        LastFrame = frame;
        var more = _body.MoveNext();
        // The body may have stopped its own handle.
        if (!IsRunning) return;
        if (!more)
        {
            Stop();
            return;
        }
        Current = _body.Current;
        ResumeAt = Current.Kind switch
        {
            Wait.WaitKind.GameSeconds => gameTime + Current.DurationSeconds,
            Wait.WaitKind.RealSeconds => realTime + Current.DurationSeconds,
            _ => 0,
        };
    }

    internal bool IsDue(long frame, double gameTime, double realTime)
    {
        if (frame <= LastFrame) return false;
        return Current.Kind switch
        {
            Wait.WaitKind.NextFrame => true,
            Wait.WaitKind.GameSeconds => gameTime >= ResumeAt - 1e-6,
            Wait.WaitKind.RealSeconds => realTime >= ResumeAt - 1e-6,
            Wait.WaitKind.Condition => Current.Condition!(),
            Wait.WaitKind.SceneLoad => Current.Load!.IsDone,
            _ => true,
        };
    }
}
