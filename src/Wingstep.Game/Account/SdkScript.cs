using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

/// <summary>
/// The only contact with the payment/login SDK, a Java library reached through the platform's Java bridge.
/// Its operations are class-level; the component only hands its world's bridge to them when it is created.
/// </summary>
public sealed class SdkScript : Component
{
    /// <summary>Fully qualified name of the SDK's entry class.</summary>
    public static string JavaClass { get; private set; } = "com.qx.sdk.game.CallbackCenterVorel";

    /// <summary>The bridge the operations call through; absent until an SdkScript exists, and then every call fails.</summary>
    internal static IJavaBridge? Bridge { get; set; }

    /// <summary>
    /// Asks the SDK for the device id (command 13). A failed call passes on to the caller unchanged and logs
    /// nothing; an absent answer is returned as absent.
    /// </summary>
    public static string? GetDeviceId(string cameraname)
    {
        var bridge = Bridge ?? throw new InvalidOperationException("No Java bridge: the SDK cannot be reached.");
        // The SDK answers to "Main Camera" whatever the caller names.
        var answer = bridge.CallStatic(JavaClass, "callSdk", 13, "", "Main Camera");
        Log.Info("GetDeviceId:" + answer);
        return answer;
    }

    /// <summary>Payments run through the web payment page, so the SDK is not called.</summary>
    public static void StartPay(string cameraname, string jsonparam)
    {
    }

    /// <summary>The host with its address family; always IPv4 here, so the port plays no part.</summary>
    public static string GetIPv6(string mHost, string mPort) => mHost + "&&ipv4";

    internal static void ResetClassWideState() => Bridge = null;

    protected override void OnCreated() => Bridge = World.Platform.JavaBridge;
}
