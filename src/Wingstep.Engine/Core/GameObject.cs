using System.Numerics;

namespace Wingstep.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a transform, children and components.
/// Templates are game objects that belong to no scene; <see cref="World.Instantiate"/> copies them.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal GameObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>True for templates and their descendants: they are never updated, only copied.</summary>
    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    // Set when destruction begins, before the disabled hooks: from then on nothing under the object can be
    // enabled, start routines or join physics, whatever those hooks do.
    internal bool IsDestroying { get; set; }

    // Counts the times a pool took the object back, so handles of earlier uses go stale.
    internal int PoolGeneration { get; set; }

    /// <summary>False once the object has been destroyed; references held elsewhere outlive it.</summary>
    public bool Exists => !IsDestroyed;

    /// <summary>Set by <see cref="World.KeepAcrossLoads"/>; only root objects can carry it.</summary>
    public bool SurvivesLoads { get; internal set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    internal List<GameObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active here and in every parent; false from the moment the object's destruction begins.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsTemplate && !IsDestroying && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary><see cref="ActiveInHierarchy"/> of an object whose parent is known to be active.</summary>
    internal bool ActiveBelowActiveParent => _activeSelf && !IsTemplate && !IsDestroying && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy) World.OnActivationChanged(this);
    }

    /// <summary>Creates a child object (a template's child is part of the template).</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new GameObject(World, name, IsTemplate);
        child.Transform.LocalPosition = localPosition;
        child.AttachTo(this);
        return child;
    }

    /// <summary>
    /// Room for <paramref name="count"/> children without growing the list; copies of a template get the template's
    /// room, for objects that gather children in play.
    /// </summary>
    public void EnsureChildRoom(int count) => _children.EnsureCapacity(count);

    /// <summary>Moves this object under a new parent (or to the root), keeping its world position when asked.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        }
        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var wasActive = ActiveInHierarchy;
        Detach();
        if (parent is null) World.AddRoot(this);
        else AttachTo(parent);
        if (keepWorldPosition)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
        }
        if (wasActive != ActiveInHierarchy) World.OnActivationChanged(this);
    }

    /// <summary>Adds a new component; its created hook runs before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>
    /// Adds a new component after <paramref name="configure"/> has set it up, so that its created hook, which runs
    /// before this returns, already sees those settings. The component knows its object but is not yet part of it
    /// while configure runs.
    /// </summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T { GameObject = this };
        configure(component);
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        World.StructureChanged();
        World.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed) results.Add(match);
        }
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void AttachTo(GameObject parent)
    {
        Parent = parent;
        parent._children.Add(this);
        parent.Transform.SubtreeChanged();
        World.StructureChanged();
        Transform.ParentChanged(parent.Transform);
    }

    internal void Detach()
    {
        if (Parent is { } parent)
        {
            parent._children.Remove(this);
            parent.Transform.SubtreeChanged();
            Parent = null;
        }
        else
        {
            World.RemoveRoot(this);
        }
        World.StructureChanged();
        Transform.ParentChanged(null);
    }
}
