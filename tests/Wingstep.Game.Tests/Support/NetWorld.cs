using NetCore;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Platform;

namespace Wingstep.Game.Tests.Support;

/// <summary>
/// A headless world holding the long-lived online components, with the log lines of the test captured and the
/// device online (the headless platform reports a local network). Class-wide state is fresh from construction
/// and again after dispose.
/// </summary>
public sealed class NetWorld : IDisposable
{
    private readonly ClassWideStateScope _classWideState = new();
    private readonly LogCapture _logCapture;

    public NetWorld(bool useAes = false, TimeProvider? clock = null)
    {
        _logCapture = Log.Capture(Captured);
        if (clock is not null) NetWork.Http.CallWatch.Clock = clock;

        var settings = DeploymentSettings.Current;
        // Disabled, the bus never starts the online layer: these worlds send only the requests a test posts.
        Bus = World.Create("SMGameManager").AddComponent<SMGameManager>(bus =>
        {
            bus.Enabled = false;
            bus.APPID = settings.AppId;
            bus.MasterURL = settings.ServiceHostLabel;
        });
        Bus.AddEventListener(EventID.RefreshNetMask, args => NetMask.Add((bool)args![0]!));
        Heart = World.Create("HttpHeart").AddComponent<HttpHeart>();
        Manager = World.Create("HttpManager").AddComponent<HttpManager>(manager => manager.UseAes = useAes);
        // Components start before their first fixed step, as in a running game.
        Step();
    }

    public World World { get; } = new();

    public CaptureLogSink Captured { get; } = new();

    public SMGameManager Bus { get; }

    public HttpHeart Heart { get; }

    public HttpManager Manager { get; }

    /// <summary>Every pending flag broadcast, in order.</summary>
    public List<bool> NetMask { get; } = [];

    /// <summary>From now on the platform reports no network path: every exchange ends at once with 1002.</summary>
    public void LoseNetwork() => World.Platform.Reachability = new HeadlessNetworkReachability { Reachability = NetworkReachability.NotReachable };

    /// <summary>One frame of one fixed step.</summary>
    public void Step() => World.Step(0.02f, InputSample.None);

    /// <summary>Waits, without stepping, until every running exchange has finished on its worker.</summary>
    public void WaitForExchanges(int timeoutMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (Manager.listClient.Any(c => c.reqState != NetWork.Http.RequestState.Done))
        {
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("Exchanges did not finish.");
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets the exchanges finish, then steps once so their completions run.</summary>
    public void Settle()
    {
        WaitForExchanges();
        Step();
    }

    public IReadOnlyList<string> Texts(LogLevel level) => Captured.Texts(level);

    public static JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();

    public void Dispose()
    {
        _logCapture.Dispose();
        _classWideState.Dispose();
    }
}
