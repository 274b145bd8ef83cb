using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// The game's own request manager and heartbeat scheduler in a headless world, pointed at a service. Class-wide
/// state is fresh from construction and again after dispose; tests using this run alone
/// (<see cref="GameClientCollection"/>).
/// </summary>
internal sealed class GameClientWorld : IDisposable
{
    private readonly ClassWideStateScope _classWideState = new();

    public GameClientWorld(string baseAddress, bool useAes)
    {
        DeploymentSettings.Current = new DeploymentSettings { ServiceBaseAddress = baseAddress, AppId = ProtocolClient.AppId };
        NetMap.MasterURL = "unused";

        // Disabled, the bus never starts the online layer: the tests post their own requests.
        World.Create("SMGameManager").AddComponent<SMGameManager>(bus => bus.Enabled = false);
        Heart = World.Create("HttpHeart").AddComponent<HttpHeart>();
        Manager = World.Create("HttpManager").AddComponent<HttpManager>(manager =>
        {
            manager.UseAes = useAes;
            manager.Appid = ProtocolClient.AppId;
        });
        Step();
    }

    public World World { get; } = new();

    public HttpManager Manager { get; }

    public HttpHeart Heart { get; }

    public void Step() => World.Step(0.02f, InputSample.None);

    /// <summary>Posts as every service does and steps frames until a handler of the URL ran.</summary>
    public (JsonObject? Data, JsonObject? Error) Post(string url, JsonObject parameters)
    {
        JsonObject? data = null;
        JsonObject? error = null;
        var answered = false;
        Action<JsonObject?> onSuccess = d => (data, answered) = (d, true);
        Action<JsonObject?> onError = e => (error, answered) = (e, true);
        Manager.RegisterDataCallBack(url, onSuccess, onError);
        try
        {
            Manager.ShowPost(url, parameters);
            StepUntil(() => answered);
            return (data, error);
        }
        finally
        {
            Manager.ReMoveDataCallback(url, onSuccess, onError);
        }
    }

    /// <summary>Steps frames, letting exchanges finish between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, int timeoutMs = 10_000) =>
        FrameStepping.StepUntil(Manager, Step, condition, timeoutMs);

    public void Dispose() => _classWideState.Dispose();
}
