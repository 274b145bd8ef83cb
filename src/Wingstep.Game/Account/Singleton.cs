using Wingstep.Engine.Core;
using Wingstep.Game.Shared;

/// <summary>Keep-alive marker: the object carrying it exists once and survives scene loads.</summary>
public sealed class Singleton : Component
{
    private static Singleton? _instance;

    public static Singleton? instance => _instance;

    public void MakeSingleton() => SingleLiveInstance.Claim(ref _instance, this);

    internal static void ResetClassWideState() => _instance = null;

    protected override void OnCreated() => MakeSingleton();

    protected override void OnDestroyed()
    {
        SingleLiveInstance.Release(ref _instance, this);
    }
}
