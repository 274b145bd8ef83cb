namespace Wingstep.Engine.Core;

/// <summary>Looking objects and components up by tag, name or type, in scene order.</summary>
public sealed partial class World
{
    /// <summary>The first active object with the tag, in scene order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            if (FindWithTag(root, tag) is { } found) return found;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var root in _roots)
        {
            if (root.ActiveInHierarchy) CollectWithTag(root, tag, results);
        }
    }

    /// <summary>The first live, active component of the type.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && c.Exists && c.GameObject.ActiveInHierarchy) return match;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && c.Exists && c.GameObject.ActiveInHierarchy) results.Add(match);
        }
    }

    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (FindByName(root, name) is { } found) return found;
        }
        return null;
    }

    private static GameObject? FindWithTag(GameObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.ChildList)
        {
            if (FindWithTag(child, tag) is { } found) return found;
        }
        return null;
    }

    // obj is active in the hierarchy; a child then is so when it is active itself.
    private static void CollectWithTag(GameObject obj, string tag, List<GameObject> results)
    {
        if (obj.Tag == tag) results.Add(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveBelowActiveParent) CollectWithTag(child, tag, results);
        }
    }

    private static GameObject? FindByName(GameObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var child in obj.ChildList)
        {
            if (FindByName(child, name) is { } found) return found;
        }
        return null;
    }
}
