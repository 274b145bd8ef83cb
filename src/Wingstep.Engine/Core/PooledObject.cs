namespace Wingstep.Engine.Core;

/// <summary>
/// The handle of one use of a pooled object. The object is handed out again after it goes back to its pool, so the
/// handle carries the generation it was made for: once that use is over, the handle is stale and acts on nothing.
/// </summary>
public readonly struct PooledObject
{
    private readonly int _generation;

    internal PooledObject(GameObjectPool pool, GameObject obj)
    {
        Pool = pool;
        Target = obj;
        _generation = obj.PoolGeneration;
    }

    public GameObjectPool? Pool { get; }

    /// <summary>The object of this use; only to be acted on while <see cref="IsCurrent"/>.</summary>
    public GameObject? Target { get; }

    /// <summary>True while this use lasts: not released since, not destroyed.</summary>
    public bool IsCurrent => Target is { IsDestroyed: false } obj && obj.PoolGeneration == _generation;

    /// <summary>Gives the object back now; a stale handle does nothing.</summary>
    public void Release() => Pool?.Release(this);

    /// <summary>Gives the object back after <paramref name="delaySeconds"/> of game time, if this use still lasts then.</summary>
    public void Release(float delaySeconds)
    {
        if (IsCurrent) Target!.World.ReleaseLater(this, delaySeconds);
    }
}
