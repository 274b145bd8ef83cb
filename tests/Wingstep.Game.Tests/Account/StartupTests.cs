/*
 * Follows the online start-up from the first enabled frame of SMGameManager to the login request:
 * the device id is asked for through the Java bridge, replaced by 1 if there is none, logged, and
 * sent. StartOnlineLayer brings the bus up, after which the tests read the manager, the log, the
 * send queue or the request that reached a loopback server. The bridge call, the log switch and
 * GetIPv6 are checked without that start-up.
 */
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Account;

[Collection(SerialCollection.Name)]
public sealed class StartupTests
{
    /// <summary>
    /// Ways in which asking for a device id can end. It is public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum BridgeKind
    {
        Answers,
        AnswersEmpty,
        AnswersNothing,
        Throws,
        NoJavaRuntime,
        NoSdkComponent,
    }

    /// <summary>
    /// The deviceId column is the value used, answerShown the raw answer in the log. An empty or
    /// null answer falls back to 1 but still logs the bridge line; a failing or absent bridge logs
    /// no such line.
    /// </summary>
    [Theory]
    [InlineData(BridgeKind.Answers, "dev-42", "GetDeviceId:dev-42", "dev-42")]
    [InlineData(BridgeKind.AnswersEmpty, "1", "GetDeviceId:", "")]
    [InlineData(BridgeKind.AnswersNothing, "1", "GetDeviceId:", "")]
    [InlineData(BridgeKind.Throws, "1", null, "")]
    [InlineData(BridgeKind.NoJavaRuntime, "1", null, "")]
    [InlineData(BridgeKind.NoSdkComponent, "1", null, "")]
    public void Start_up_sets_the_device_id_logs_both_lines_and_sends_the_login(
        BridgeKind kind, string deviceId, string? bridgeLine, string answerShown)
    {
        using var net = new NetWorld();
        using var server = new LoopbackServer(_ => LoopbackServer.Ok(TestWire.EncodeReply("{\"code\": 0, \"msg\": \"no\"}", false)));
        // Set before the start-up, which builds the endpoints. Only the port is given, so the host
        // still comes from the label, as the Host header shows.
        DeploymentSettings.Current = new DeploymentSettings { ServicePort = server.Port };
        // The last arm also serves the kinds without a Java runtime or an SDK component, where the
        // script plays no part in the result.
        var bridge = new ScriptedJavaBridge(kind switch
        {
            BridgeKind.Answers => () => "dev-42",
            BridgeKind.AnswersEmpty => () => "",
            BridgeKind.AnswersNothing => () => null,
            _ => () => throw new InvalidOperationException("SDK failed"),
        });
        net.World.Platform.JavaBridge = kind == BridgeKind.NoJavaRuntime ? new HeadlessJavaBridge() : bridge;
        if (kind != BridgeKind.NoSdkComponent) net.Bus.GameObject.AddComponent<SdkScript>();
        StartOnlineLayer(net, "acct");

        Assert.Equal(deviceId, net.Manager.Deviceid);
        // Request lines are filtered out, so what remains is compared as an exact list, order
        // included.
        var info = net.Texts(LogLevel.Info).Where(t => !t.Contains("http->")).ToList();
        var expected = new List<string>();
        if (bridgeLine is not null) expected.Add(bridgeLine);
        expected.Add("获取设备号：" + answerShown);
        expected.Add("获取设备号(默认为1)：" + deviceId);
        Assert.Equal(expected, info);
        // Falling back to 1 is not treated as a failure, even when the bridge throws.
        Assert.DoesNotContain(net.Texts(LogLevel.Error), t => t.StartsWith("设备号获取失败"));

        net.Settle();
        var request = Assert.Single(server.Requests);
        Assert.Equal("/login", request.Target);
        Assert.Equal($"api.acct.localhost:{server.Port}", request.Headers["Host"]);
        Assert.Equal(deviceId, RequestBody.Read(request, aes: false).Pairs["deviceid"]);
    }

    [Fact]
    public void The_bridge_is_asked_for_command_13_of_the_sdk_entry_class_for_the_main_camera()
    {
        using var net = new NetWorld();
        var bridge = new ScriptedJavaBridge(() => "x");
        net.World.Platform.JavaBridge = bridge;
        net.Bus.GameObject.AddComponent<SdkScript>();

        // The camera name passed in has no effect: the bridge receives Main Camera all the same.
        Assert.Equal("x", SdkScript.GetDeviceId("Other Camera"));

        var call = Assert.Single(bridge.Calls);
        Assert.Equal("com.qx.sdk.game.CallbackCenterVorel", call.ClassName);
        Assert.Equal("callSdk", call.MethodName);
        Assert.Equal([13, "", "Main Camera"], call.Args);
    }

    [Fact]
    public void Start_up_copies_the_app_id_points_the_endpoints_at_the_label_and_finds_the_bridge_component()
    {
        using var net = new NetWorld();
        var sdk = net.Bus.GameObject.AddComponent<SdkScript>();
        Assert.Equal("540000", net.Bus.APPID);
        // Changed before the start-up because that is when the value is copied to the manager;
        // seeing 541234 there rules out the default of 540000.
        net.Bus.APPID = "541234";
        StartOnlineLayer(net, "label");

        Assert.Equal("541234", net.Manager.Appid);
        Assert.Equal("http://api.label.localhost/login", NetMap.Login);
        Assert.Same(sdk, net.Bus.SDK);
        var login = Assert.Single(net.Manager.mSendList);
        Assert.Equal(NetMap.Login, login.URL);
        Assert.Contains("\"appid\": \"541234\"", login.ShowParam);
    }

    [Fact]
    public void A_scene_load_copy_of_the_manager_runs_no_second_start_up()
    {
        using var net = new NetWorld();
        StartOnlineLayer(net, "label");
        net.World.Create("copy").AddComponent<SMGameManager>();
        net.Step();

        // One login in the queue and one device id line mean that the copy went away without
        // starting up.
        Assert.Single(net.Manager.mSendList);
        Assert.Single(net.Texts(LogLevel.Info), t => t.StartsWith("获取设备号(默认为1)"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_switch_applies_when_the_manager_is_created(bool showLog)
    {
        using var net = new NetWorld();
        // Starts from the opposite value, so the assert holds only if creating the manager sets
        // the switch. No frame is run, so that must happen within AddComponent.
        Log.Enabled = !showLog;
        net.World.Create("SMGameManager").AddComponent<SMGameManager>(bus => bus.ShowLog = showLog);

        Assert.Equal(showLog, Log.Enabled);
    }

    /// <summary>
    /// The host is neither checked nor resolved: an empty one gives just "&amp;&amp;ipv4".
    /// </summary>
    [Theory]
    [InlineData("10.0.0.1", "80")]
    [InlineData("api.wingstep.localhost", "")]
    [InlineData("", "8080")]
    public void Get_ipv6_gives_the_host_with_the_ipv4_family_and_ignores_the_port(string host, string port) =>
        Assert.Equal(host + "&&ipv4", SdkScript.GetIPv6(host, port));

    /// <summary>The test world's bus starts disabled; enabling it runs the start-up on the next frame.</summary>
    private static void StartOnlineLayer(NetWorld net, string masterUrl)
    {
        // The label must be in place before the bus is enabled, because the endpoints are built
        // from it during the step. Afterwards the login is only queued; Settle is needed for it to
        // reach a server.
        net.Bus.MasterURL = masterUrl;
        net.Bus.Enabled = true;
        net.Step();
    }
}
