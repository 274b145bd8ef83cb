using System.Numerics;

namespace Wingstep.Engine.Core;

/// <summary>
/// Copies of one template kept for reuse, for objects the game makes and drops all the time in steady play. A copy
/// given back is switched off and moved to the root; handing it out again places it, switches it on and starts its
/// components over: they get their enabled hooks and, before their first frame, their started hooks again (not
/// their created ones), just when a new copy would get them. Every use has a handle (<see cref="PooledObject"/>)
/// with its own generation.
/// </summary>
public sealed class GameObjectPool(GameObject template)
{
    private readonly Stack<GameObject> _free = [];

    public GameObject Template { get; } = template;

    private World World => Template.World;

    /// <summary>Copies waiting to be handed out again.</summary>
    public int FreeCount => _free.Count;

    /// <summary>
    /// Room for <paramref name="copies"/> copies given back at once, now or after a delay, so that giving them back in
    /// play grows nothing: for a game that makes its copies ahead.
    /// </summary>
    public void MakeRoom(int copies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(copies);
        _free.EnsureCapacity(copies);
        World.EnsureReleaseRoom(copies);
    }

    /// <summary>A free copy placed and switched on, or a new copy when none is free.</summary>
    public PooledObject Rent(Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        while (_free.TryPop(out var obj))
        {
            // A copy destroyed while it waited (its scene went) is never handed out.
            if (obj.IsDestroyed) continue;
            obj.SetParent(parent);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            World.StartOver(obj);
            obj.SetActive(true);
            return new PooledObject(this, obj);
        }
        return new PooledObject(this, World.Instantiate(Template, position, rotation, parent));
    }

    /// <summary>Ends the handle's use: the object is switched off and waits for the next rent. A stale handle does nothing.</summary>
    public void Release(PooledObject handle)
    {
        if (!handle.IsCurrent || !ReferenceEquals(handle.Pool, this)) return;
        var obj = handle.Target!;
        obj.PoolGeneration++;
        obj.SetActive(false);
        obj.SetParent(null);
        _free.Push(obj);
    }
}
