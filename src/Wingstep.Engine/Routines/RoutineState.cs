using Wingstep.Engine.Core;

namespace Wingstep.Engine.Routines;

/// <summary>
/// The scheduler's record of one running routine. Records are used again once their routine has ended and left
/// the scheduler; each use has a new generation, so a <see cref="Routine"/> handle of an earlier use acts on nothing.
/// </summary>
internal sealed class RoutineState
{
    private IEnumerator<Wait>? _body;

    public Component Owner { get; private set; } = null!;

    public int Generation { get; private set; }

    public bool IsRunning { get; private set; }

    public Wait Current { get; private set; }

    public double ResumeAt { get; private set; }

    public long LastFrame { get; private set; }

    public void Begin(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _body = body;
        IsRunning = true;
        Current = default;
        ResumeAt = 0;
        LastFrame = 0;
    }

    /// <summary>Forgets the routine and starts a new generation, so handles to it go stale.</summary>
    public void Recycle()
    {
        Generation++;
        _body = null;
        Owner = null!;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _body!.Dispose();
    }

    /// <summary>Runs the routine up to its next wait; ends it when the body is finished.</summary>
    public void Advance(long frame, double gameTime, double realTime)
    {
        LastFrame = frame;
        var more = _body!.MoveNext();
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

    public bool IsDue(long frame, double gameTime, double realTime)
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
