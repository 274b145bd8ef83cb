using Wingstep.Engine.Core;

/// <summary>Keep-alive marker: the object carrying it exists once and survives scene loads.</summary>
public sealed class Singleton : Component
{
    public static Singleton? instance { get; private set; }

    public void MakeSingleton()
    {
        if (instance is { Exists: true })
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.KeepAcrossLoads(GameObject);
    }

    internal static void Reset() => instance = null;

    protected override void OnCreated() => MakeSingleton();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
