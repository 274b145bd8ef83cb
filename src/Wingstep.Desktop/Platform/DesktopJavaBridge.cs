using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// Stands in for the payment/login SDK on the desktop: "callSdk" with command 13 answers this installation's
/// device id; every other call fails as it would without the SDK.
/// </summary>
public sealed class DesktopJavaBridge(DeviceIdFile deviceId) : IJavaBridge
{
    public const int DeviceIdCommand = 13;

    public string? CallStatic(string className, string methodName, params object[] args)
    {
        if (className == SdkScript.JavaClass && methodName == "callSdk" && args is [int command, ..] && command == DeviceIdCommand)
            return deviceId.Read();
        throw new InvalidOperationException($"No SDK on the desktop for {className}.{methodName}.");
    }
}
