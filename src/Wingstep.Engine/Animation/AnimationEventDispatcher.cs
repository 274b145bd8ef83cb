using System.Collections.Concurrent;
using System.Reflection;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Animation;

/// <summary>Calls an animation event's method by name on every component of the animator's object that has it.</summary>
internal static class AnimationEventDispatcher
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Worlds in several threads (tests) share it; null records that a type has no such method.
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Methods = new();

    public static void Fire(Animator animator, AnimationClip clip, string methodName, HashSet<string> reportedMissing)
    {
        var owner = animator.GameObject;
        var found = false;
        var components = owner.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Exists) continue;
            var method = Methods.GetOrAdd((c.GetType(), methodName), static key => FindMethod(key.Type, key.Name));
            if (method is null) continue;
            found = true;
            try
            {
                method.Invoke(c, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Animation event '{methodName}' of '{clip.Name}' failed in {c.GetType().Name} on '{owner.Name}': {e.InnerException}");
            }
        }
        if (!found && reportedMissing.Add(methodName))
        {
            Log.Warning($"Animation event '{methodName}' of '{clip.Name}' on '{owner.Name}': no component has a parameterless method of that name.");
        }
    }

    // Private methods of base classes are not returned for a derived type, so each class is asked in turn.
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetMethod(name, InstanceMembers, binder: null, Type.EmptyTypes, modifiers: null) is { } method) return method;
        }
        return null;
    }
}
