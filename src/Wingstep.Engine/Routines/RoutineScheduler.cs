using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Routines;

/// <summary>Resumes every routine whose wait is over, once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<RoutineState> _running = [];
    private readonly Stack<RoutineState> _spare = [];

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines still running (stopped ones leave the list at the next resume pass).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _running.Count; i++)
            {
                if (_running[i].IsRunning) count++;
            }
            return count;
        }
    }

    /// <summary>
    /// Room for <paramref name="routines"/> running at once, their records made now: for a game whose running
    /// routines grow with play, so that starting one later allocates nothing.
    /// </summary>
    public void EnsureRoom(int routines)
    {
        _running.EnsureCapacity(routines);
        _spare.EnsureCapacity(routines);
        for (var n = _running.Count + _spare.Count; n < routines; n++) _spare.Push(new RoutineState());
    }

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var state = _spare.Count > 0 ? _spare.Pop() : new RoutineState();
        state.Begin(owner, body);
        var handle = new Routine(state);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            state.Stop();
            Recycle(state);
            return handle;
        }
        _running.Add(state);
        Run(state);
        return handle;
    }

    // Index loops: stopping runs a routine's finally blocks, which may start another routine.
    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (ReferenceEquals(_running[i].Owner, owner)) _running[i].Stop();
        }
    }

    internal void StopAll(GameObject owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (ReferenceEquals(_running[i].Owner.GameObject, owner)) _running[i].Stop();
        }
    }

    internal void ResumeDue()
    {
        // Index loop: routines started while resuming are appended and wait for the next frame.
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine.IsRunning) Run(routine, onlyWhenDue: true);
        }
        // Ended routines leave in place, keeping the others in start order, and their records go back for reuse.
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine.IsRunning) _running[kept++] = routine;
            else Recycle(routine);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Recycle(RoutineState state)
    {
        state.Recycle();
        _spare.Push(state);
    }

    // A body or wait condition that throws ends its routine; the error is logged and the frame goes on.
    private void Run(RoutineState routine, bool onlyWhenDue = false)
    {
        var time = _world.Time;
        try
        {
            if (onlyWhenDue && !routine.IsDue(time.FrameCount, time.GameExact, time.RealExact)) return;
            routine.Advance(time.FrameCount, time.GameExact, time.RealExact);
        }
        catch (Exception e)
        {
            routine.Stop();
            Log.Error($"Routine on '{routine.Owner.GameObject.Name}' failed: {e}");
        }
    }
}
