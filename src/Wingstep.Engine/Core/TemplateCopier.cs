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

    public static GameObject Copy(World world, GameObject source, GameObject? parent)
    {
        var map = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        var root = CopyHierarchy(world, source, parent, map);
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

    /// <summary>Registers the copied components with the world: created, then enabled, hooks in hierarchy order.</summary>
    public static void Awaken(GameObject copy)
    {
        foreach (var component in copy.ComponentList.ToArray()) copy.World.OnComponentAdded(component);
        foreach (var child in copy.ChildList.ToArray()) Awaken(child);
    }

    private static GameObject CopyHierarchy(World world, GameObject source, GameObject? parent, Dictionary<GameObject, GameObject> map)
    {
        var copy = parent is null ? world.Create(source.Name) : parent.CreateChild(source.Name);
        copy.Tag = source.Tag;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed) continue;
            var clone = component.CloneForCopy();
            clone.GameObject = copy;
            copy.ComponentList.Add(clone);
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
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        return [.. fields];
    });
}
