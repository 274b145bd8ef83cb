using NetCore;
using Wingstep.Engine.Core;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The long-lived objects of the online layer in the game scene: the game manager with the SDK bridge beside
/// it, the request manager and the heartbeat scheduler, set up from the deployment settings in force. Copies
/// brought by a reload remove themselves.
/// </summary>
public static class MainSceneOnline
{
    public static void Build(World world)
    {
        var settings = DeploymentSettings.Current;
        var manager = world.Create("SMGameManager");
        // The bridge first, so it holds the world's Java bridge whenever the start-up looks for it.
        manager.AddComponent<SdkScript>();
        manager.AddComponent<SMGameManager>(bus =>
        {
            bus.APPID = settings.AppId;
            bus.MasterURL = settings.ServiceHostLabel;
        });
        world.Create("HttpManager").AddComponent<HttpManager>(requests => requests.UseAes = settings.UseAes);
        world.Create("HttpHeart").AddComponent<HttpHeart>();
    }
}
