using Wingstep.Engine.Core;

namespace Wingstep.Engine.Routines;

/// <summary>
/// The handle of a started routine, which stops it. The scheduler's records are used again, so the handle carries the
/// generation it was made for: once its routine has ended, the handle does nothing, even when the record it names
/// already runs another routine. The default handle names no routine.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineState? _state;
    private readonly int _generation;

    internal Routine(RoutineState state)
    {
        _state = state;
        _generation = state.Generation;
        Owner = state.Owner;
    }

    /// <summary>The component that started it; null for the default handle.</summary>
    public Component? Owner { get; }

    public bool IsRunning => _state is { } state && state.Generation == _generation && state.IsRunning;

    public void Stop()
    {
        if (_state is { } state && state.Generation == _generation) state.Stop();
    }
}
