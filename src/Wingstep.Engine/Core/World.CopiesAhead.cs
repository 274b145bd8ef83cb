using Wingstep.Engine.Physics;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Core;

// Copies of templates made before they are needed, so a game that keeps adding objects in play can make them at a
// quiet moment (a start screen) instead of in the frame that needs them.
public sealed partial class World
{
    private readonly Dictionary<GameObject, CopiesOf> _copiesAhead = new(ReferenceEqualityComparer.Instance);
    // Components of every copy still waiting: they join the world's lists when handed out.
    private int _componentsAhead;
    private int _rootsAhead;
    private int _collidersAhead;
    private int _bodiesAhead;
    private int _renderersAhead;

    /// <summary>
    /// Copies <paramref name="template"/> <paramref name="count"/> more times now and keeps the copies aside, placed
    /// nowhere and with no hook run, for <see cref="Instantiate"/> of the template to hand out: it places the copy and
    /// runs its created and enabled hooks then, so a copy made ahead behaves exactly like one made on the spot. The
    /// template must not change in between. Also gives the world's lists (objects, components, renderers, colliders, view boxes, UI trees, destructions) room for the copies. Copies still
    /// waiting when a scene is loaded are dropped with its templates.
    /// </summary>
    public void MakeCopiesAhead(GameObject template, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!template.IsTemplate) throw new ArgumentException($"'{template.Name}' is not a template.", nameof(template));
        if (!_copiesAhead.TryGetValue(template, out var copies))
        {
            _copiesAhead[template] = copies = new CopiesOf(new Stack<GameObject>(count), CountComponents(template),
                CountComponents<Collider>(template), CountComponents<RigidBody>(template), CountComponents<MeshRenderer>(template));
        }
        copies.Waiting.EnsureCapacity(copies.Waiting.Count + count);
        _componentsAhead += copies.Components * count;
        _rootsAhead += count;
        _collidersAhead += copies.Colliders * count;
        _bodiesAhead += copies.Bodies * count;
        _renderersAhead += copies.Renderers * count;
        _roots.EnsureCapacity(_roots.Count + _rootsAhead);
        // Any copy may be destroyed, on the spot or after a delay.
        _destroyQueue.EnsureCapacity(_destroyQueue.Count + _rootsAhead);
        _delayedDestroys.EnsureCapacity(_delayedDestroys.Count + _rootsAhead);
        Ui.EnsureTreeRoom(_roots.Count + _rootsAhead);
        Physics.EnsureRoom(Physics.Colliders.Count + _collidersAhead, Physics.Bodies.Count + _bodiesAhead);
        Views.MakeGroupsAhead(count);
        var room = _components.Count + _componentsAhead;
        _components.EnsureCapacity(room);
        _fixedHooks.EnsureCapacity(room);
        _updateHooks.EnsureCapacity(room);
        _lateHooks.EnsureCapacity(room);
        RendererList.EnsureCapacity(room);
        Views.EnsureRoom(room, _roots.Count + _rootsAhead);
        Views.EnsureLeavingRoom(RendererList.Count + _renderersAhead);
        for (var i = 0; i < count; i++) copies.Waiting.Push(TemplateCopier.Copy(this, template, parent: null, detached: true));
    }

    /// <summary>Copies of the template made ahead and not handed out yet.</summary>
    public int CopiesAhead(GameObject template) => _copiesAhead.TryGetValue(template, out var copies) ? copies.Waiting.Count : 0;

    private GameObject? TakeCopyMadeAhead(GameObject source)
    {
        if (!source.IsTemplate || !_copiesAhead.TryGetValue(source, out var copies) || !copies.Waiting.TryPop(out var copy)) return null;
        _componentsAhead -= copies.Components;
        _rootsAhead--;
        _collidersAhead -= copies.Colliders;
        _bodiesAhead -= copies.Bodies;
        _renderersAhead -= copies.Renderers;
        return copy;
    }

    private void DropCopiesAhead()
    {
        _copiesAhead.Clear();
        _componentsAhead = 0;
        _rootsAhead = 0;
        _collidersAhead = 0;
        _bodiesAhead = 0;
        _renderersAhead = 0;
    }

    private static int CountComponents<T>(GameObject obj) where T : Component
    {
        var count = 0;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++) count += components[i] is T ? 1 : 0;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) count += CountComponents<T>(children[i]);
        return count;
    }

    private static int CountComponents(GameObject obj)
    {
        var count = obj.ComponentList.Count;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) count += CountComponents(children[i]);
        return count;
    }

    // A template's copies still waiting, and what each brings (the same for every copy, so counted once).
    private sealed record CopiesOf(Stack<GameObject> Waiting, int Components, int Colliders, int Bodies, int Renderers);
}
