namespace Wingstep.Engine.Routines;

/// <summary>Routine bodies of one kind that are used again; a component keeps one for each routine it starts often.</summary>
public sealed class RoutinePool<T> where T : ReusableRoutine, new()
{
    private readonly Stack<ReusableRoutine> _free = [];

    /// <summary>Makes free bodies now until <paramref name="count"/> are free, for a routine whose running count grows with play.</summary>
    public void MakeAhead(int count)
    {
        _free.EnsureCapacity(count);
        while (_free.Count < count) _free.Push(new T());
    }

    /// <summary>A body that is not running: a free one, or a new one when all are in use.</summary>
    public T Rent()
    {
        var body = _free.Count > 0 ? (T)_free.Pop() : new T();
        body.RentedFrom(_free);
        return body;
    }
}
