using System.Collections.Concurrent;
using System.Reflection;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Animation;

/// <summary>Calls an animation event's method by name on every component of the animator's object that has it.</summary>
internal static class AnimationEventDispatcher
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly MethodInfo OpenCallOf =
        typeof(AnimationEventDispatcher).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    // Worlds in several threads (tests) share it; null records that a type has no such method. A call is a delegate
    // made once per type and name, so an event fired on every jump neither goes through reflection nor allocates.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>?> Calls = new();

    public static void Fire(Animator animator, AnimationClip clip, string methodName, HashSet<string> reportedMissing)
    {
        var owner = animator.GameObject;
        var found = false;
        var components = owner.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Exists) continue;
            var call = Calls.GetOrAdd((c.GetType(), methodName), static key => FindCall(key.Type, key.Name));
            if (call is null) continue;
            found = true;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Error($"Animation event '{methodName}' of '{clip.Name}' failed in {c.GetType().Name} on '{owner.Name}': {e}");
            }
        }
        if (!found && reportedMissing.Add(methodName))
        {
            Log.Warning($"Animation event '{methodName}' of '{clip.Name}' on '{owner.Name}': no component has a parameterless method of that name.");
        }
    }

    // Private methods of base classes are not returned for a derived type, so each class is asked in turn.
    private static Action<Component>? FindCall(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetMethod(name, InstanceMembers, binder: null, Type.EmptyTypes, modifiers: null) is not { } method) continue;
            // A method that returns something cannot be an action; it is invoked and its value dropped.
            if (method.ReturnType != typeof(void))
                return component => method.Invoke(component, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
            return (Action<Component>)OpenCallOf.MakeGenericMethod(t).Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<Component> OpenCall<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return component => call((T)component);
    }
}
