using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class DeviceIdTests
{
    [Fact]
    public void Each_installation_gets_its_own_id_and_keeps_it_across_runs()
    {
        using var first = new TempDirectory();
        using var second = new TempDirectory();
        var path = Path.Combine(first.Path, DeviceIdFile.FileName);

        var id = new DeviceIdFile(path).Read();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DeviceIdFile(path).Read());
        Assert.Equal(id + "\n", File.ReadAllText(path));
        Assert.NotEqual(id, new DeviceIdFile(Path.Combine(second.Path, DeviceIdFile.FileName)).Read());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("FB1822D5D620EFCAF52EA29E4C2B27E6")]
    [InlineData("fb1822d5d620efcaf52ea29e4c2b27e")]
    public void A_file_without_an_id_is_kept_aside_and_replaced(string content)
    {
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, DeviceIdFile.FileName);
        File.WriteAllText(path, content);
        var log = new CaptureLogSink();
        using var capture = Log.Capture(log);

        var id = new DeviceIdFile(path).Read();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.Contains("held no device id", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void The_bridge_answers_command_13_of_the_sdk_with_the_device_id_and_fails_everything_else()
    {
        using var data = new TempDirectory();
        var file = new DeviceIdFile(Path.Combine(data.Path, DeviceIdFile.FileName));
        var bridge = new DesktopJavaBridge(file);

        Assert.Equal(file.Read(), bridge.CallStatic(SdkScript.JavaClass, "callSdk", 13, "", "Main Camera"));
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic(SdkScript.JavaClass, "callSdk", 12, "", "Main Camera"));
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic(SdkScript.JavaClass, "other", 13));
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic("com.example.Other", "callSdk", 13, "", ""));
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic(SdkScript.JavaClass, "callSdk"));
    }
}
