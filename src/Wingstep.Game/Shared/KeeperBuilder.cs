using Wingstep.Engine.Core;

namespace Wingstep.Game.Shared;

/// <summary>Scene building for keepers that follow <see cref="SingleLiveInstance"/>.</summary>
internal static class KeeperBuilder
{
    /// <summary>
    /// Adds keeper <typeparamref name="T"/> to <paramref name="obj"/> and runs <paramref name="fill"/> on it only when
    /// it became the live instance: a copy that a reload brings removes itself while being added, so content made
    /// for the keeper (clips, the roster) is made once per process.
    /// </summary>
    public static T AddKeeper<T>(this GameObject obj, Action<T> fill) where T : Component, new()
    {
        var keeper = obj.AddComponent<T>();
        if (keeper.Exists) fill(keeper);
        return keeper;
    }
}
