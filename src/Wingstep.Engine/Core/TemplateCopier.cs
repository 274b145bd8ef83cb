using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Wingstep.Engine.Core;

/// <summary>
/// Deep copies of game objects. Every field of every component is copied; references to objects or components
/// inside the copied hierarchy point to their copies, lists and arrays are copied (so copies never share
/// runtime state), and event subscriptions are not carried over.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    // Scratch maps and snapshots are reused so that copying in play allocates only the copy itself. Stacks, because a
    // hook run while copying or awakening may copy again; per thread, because worlds may run on several threads.
    [ThreadStatic] private static Stack<Dictionary<GameObject, GameObject>>? _spareMaps;
    [ThreadStatic] private static Stack<List<Component>>? _spareComponentLists;
    [ThreadStatic] private static Stack<List<GameObject>>? _spareChildLists;

    private const int SpareChildren = 2;

    /// <summary>
    /// Copies the hierarchy; a <paramref name="detached"/> copy is placed nowhere (no root, no parent) until
    /// <see cref="World.Instantiate"/> hands it out.
    /// </summary>
    public static GameObject Copy(World world, GameObject source, GameObject? parent, bool detached = false)
    {
        var maps = _spareMaps ??= new Stack<Dictionary<GameObject, GameObject>>();
        var map = maps.Count > 0 ? maps.Pop() : new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        try
        {
            var root = CopyHierarchy(world, source, parent, map, detached);
            foreach (var (original, copy) in map)
            {
                for (var i = 0; i < original.ComponentList.Count; i++)
                {
                    var component = copy.ComponentList[i];
                    RemapFields(component, map);
                    component.OnCopied(original.ComponentList[i]);
                }
            }
            return root;
        }
        finally
        {
            map.Clear();
            maps.Push(map);
        }
    }

    /// <summary>Registers the copied components with the world: created, then enabled, hooks in hierarchy order.</summary>
    public static void Awaken(GameObject copy)
    {
        // Snapshots: the hooks may add components or move children.
        var componentLists = _spareComponentLists ??= new Stack<List<Component>>();
        var components = componentLists.Count > 0 ? componentLists.Pop() : [];
        components.AddRange(copy.ComponentList);
        try
        {
            foreach (var component in components) copy.World.OnComponentAdded(component);
        }
        finally
        {
            components.Clear();
            componentLists.Push(components);
        }
        var childLists = _spareChildLists ??= new Stack<List<GameObject>>();
        var children = childLists.Count > 0 ? childLists.Pop() : [];
        children.AddRange(copy.ChildList);
        try
        {
            foreach (var child in children) Awaken(child);
        }
        finally
        {
            children.Clear();
            childLists.Push(children);
        }
    }

    private static GameObject CopyHierarchy(World world, GameObject source, GameObject? parent, Dictionary<GameObject, GameObject> map, bool detached = false)
    {
        var copy = detached ? new GameObject(world, source.Name, isTemplate: false)
            : parent is null ? world.Create(source.Name) : parent.CreateChild(source.Name);
        copy.Tag = source.Tag;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        // Sized once, so a copy does not grow its lists through throw-away arrays.
        copy.ComponentList.Capacity = source.ComponentList.Count;
        // Room for a couple of objects attached in play (a rider, a pickup), which would otherwise grow the list, or the
        // template's own room.
        copy.ChildList.Capacity = Math.Max(source.ChildList.Capacity, source.ChildList.Count + SpareChildren);
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed) continue;
            var clone = component.CloneForCopy();
            clone.GameObject = copy;
            copy.ComponentList.Add(clone);
            world.StructureChanged();
        }
        foreach (var child in source.ChildList)
        {
            if (!child.IsDestroyed) CopyHierarchy(world, child, copy, map);
        }
        return copy;
    }

    private static void RemapFields(Component component, Dictionary<GameObject, GameObject> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is null) continue;
            field.SetValue(component, typeof(Delegate).IsAssignableFrom(field.FieldType) ? null : Remap(value, map));
        }
    }

    private static object? Remap(object value, Dictionary<GameObject, GameObject> map)
    {
        switch (value)
        {
            case GameObject obj:
                return map.TryGetValue(obj, out var copiedObject) ? copiedObject : obj;
            case Component c:
                if (!map.TryGetValue(c.GameObject, out var owner)) return c;
                return owner.ComponentList[c.GameObject.ComponentList.IndexOf(c)];
            case Array array:
                var copiedArray = (Array)array.Clone();
                // Elements of a value type are copied by the clone already; reading them would only box them.
                if (array.GetType().GetElementType()!.IsValueType) return copiedArray;
                for (var i = 0; i < copiedArray.Length; i++)
                {
                    if (copiedArray.GetValue(i) is { } element) copiedArray.SetValue(Remap(element, map), i);
                }
                return copiedArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copiedList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var element in list) copiedList.Add(element is null ? null : Remap(element, map));
                return copiedList;
            default:
                return value;
        }
    }

    // The engine's own bookkeeping on Component is reset by CloneForCopy, so only subclass fields are walked.
    // Fields of a value type are copied by the clone and never remapped (reading them would only box them).
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsValueType) fields.Add(field);
            }
        }
        return [.. fields];
    });
}
