using System.Collections;

namespace Wingstep.Engine.Routines;

/// <summary>
/// A routine body written out by hand so that it can run again: a compiler-made iterator is a new object on every
/// call, which routines started in steady play (a sound, a jump, a bounce) cannot afford. Rented from a
/// <see cref="RoutinePool{T}"/>, it goes back there when its routine ends, finished or cut short.
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    private Stack<ReusableRoutine>? _home;

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Runs up to the next wait (given to <see cref="Yield"/>); false when the routine is done.</summary>
    public abstract bool MoveNext();

    /// <summary>Where a compiler-made iterator would run its finally blocks: the routine ended, finished or cut short.</summary>
    protected virtual void OnEnded() { }

    /// <summary>Use as <c>return Yield(wait);</c> from <see cref="MoveNext"/>.</summary>
    protected bool Yield(Wait wait)
    {
        Current = wait;
        return true;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // Only the first end of a use counts.
        if (_home is not { } home) return;
        _home = null;
        OnEnded();
        home.Push(this);
    }

    void IEnumerator.Reset() => throw new NotSupportedException();

    internal void RentedFrom(Stack<ReusableRoutine> home)
    {
        _home = home;
        Current = default;
    }
}
