using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;
using Wingstep.Game.Scenes;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// The game's online layer as the game scene builds it, pointed at a real service through the ".localhost"
/// label form, with a scripted SDK answer and a recording URL opener. Every broadcast and the test's log lines are
/// recorded. Class-wide state is fresh from construction and again after dispose; tests using this run alone
/// (<see cref="GameClientCollection"/>).
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    private readonly ClassWideStateScope _classWideState = new();
    private readonly LogCapture _logCapture;

    /// <param name="wholeScene">Build the whole game scene "Main" (screens, overlay, shop window) instead of the online layer alone.</param>
    /// <param name="recordTicksPerSecond">Record the run from before the scene, on a clock of this many ticks a second.</param>
    public OnlineGame(TestService service, string deviceId = "device-e2e", bool wholeScene = false, int seed = 0, int? recordTicksPerSecond = null)
    {
        World = new World(seed);
        if (recordTicksPerSecond is { } ticks) World.StartRecording(ticks);
        _logCapture = Log.Capture(Captured);
        var port = new Uri(service.BaseAddress).Port;
        DeploymentSettings.Current = new DeploymentSettings
        {
            UseAes = service.Mode == Wire.WireMode.Aes,
            ServicePort = port,
            PaySiteAddress = service.BaseAddress,
        };
        NetMap.MasterURL = DeploymentSettings.Current.ServiceHostLabel;
        World.Platform.JavaBridge = new AnsweringBridge(deviceId);
        World.Platform.UrlOpener = Opener;

        if (wholeScene)
        {
            MainScene.Register(World);
            World.Scenes.LoadNow(MainScene.Name);
        }
        else
        {
            MainSceneOnline.Build(World);
        }
        Bus = SMGameManager.instance!;
        Manager = HttpManager.Instance!;
        Heart = HttpHeart.Instance!;
        foreach (var id in Enum.GetValues<EventID>())
        {
            if (id != EventID.RefreshNetMask) Bus.AddEventListener(id, args => Events.Add((id, args)));
        }
    }

    public World World { get; }

    public SMGameManager Bus { get; }

    public HttpManager Manager { get; }

    public HttpHeart Heart { get; }

    public HeadlessUrlOpener Opener { get; } = new();

    public CaptureLogSink Captured { get; } = new();

    public List<(EventID Id, object?[]? Args)> Events { get; } = [];

    public IEnumerable<EventID> Ids => Events.Select(e => e.Id);

    public int Count(EventID id) => Events.Count(e => e.Id == id);

    public void Step() => World.Step(0.02f, InputSample.None);

    /// <summary>Presses and releases the pointer over the middle of a UI element, as a player's click does.</summary>
    public void Click(GameObject element)
    {
        var point = World.Ui.ReferenceToWindow(element.GetComponent<Widget>()!.Rect.Center);
        World.Step(0.02f, new InputSample(point, PointerHeld: true));
        World.Step(0.02f, new InputSample(point, PointerHeld: false));
    }

    /// <summary>Steps frames, letting exchanges finish between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, int timeoutMs = 10_000) =>
        FrameStepping.StepUntil(Manager, Step, condition, timeoutMs);

    /// <summary>Runs the start-up and waits for the login's answer.</summary>
    public void StartAndLogIn()
    {
        StepUntil(() => Count(EventID.OnLoginOver) == 1);
    }

    /// <summary>The game against <paramref name="service"/>, started and logged in.</summary>
    public static OnlineGame LoggedIn(TestService service, string deviceId = "device-e2e")
    {
        var game = new OnlineGame(service, deviceId);
        try
        {
            game.StartAndLogIn();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _logCapture.Dispose();
        _classWideState.Dispose();
    }

    private sealed class AnsweringBridge(string deviceId) : IJavaBridge
    {
        public string? CallStatic(string className, string methodName, params object[] args) => deviceId;
    }
}
