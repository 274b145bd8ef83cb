using Wingstep.Engine.Core;

namespace Wingstep.Game.Shared;

/// <summary>
/// The rule of every long-lived keeper: the first copy becomes the live instance and survives scene loads; a
/// copy that a later load of the scene brings along removes its own object at once, before any other hook.
/// </summary>
internal static class SingleLiveInstance
{
    /// <summary>Returns true when <paramref name="candidate"/> is now the live instance.</summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance is { Exists: true } && !ReferenceEquals(instance, candidate))
        {
            candidate.World.DestroyImmediate(candidate.GameObject);
            return false;
        }
        instance = candidate;
        candidate.World.KeepAcrossLoads(candidate.GameObject);
        return true;
    }

    /// <summary>Forgets the live instance when it is the one going away.</summary>
    public static void Release<T>(ref T? instance, T leaving) where T : Component
    {
        if (ReferenceEquals(instance, leaving)) instance = null;
    }
}
