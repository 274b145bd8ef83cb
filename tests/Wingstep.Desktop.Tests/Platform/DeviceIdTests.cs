/*
 * Checks the file that holds an installation's device id, and the bridge that hands this id to the
 * SDK script. Read returns the id in the file, or makes a new one and writes it when the file is
 * absent or its content is unusable; unusable content is first moved to a neighbour ending in
 * .bad. The tests build a new DeviceIdFile on the same path to imitate a later run, so what
 * carries over has to be on disk. An id once stored must not change.
 */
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
        // A second object has no memory of the first, so an equal id must have been read back from
        // disk.
        Assert.Equal(id, new DeviceIdFile(path).Read());
        // The stored form ends in a line feed, which Read trims off again.
        Assert.Equal(id + "\n", File.ReadAllText(path));
        // A different folder gives a different id, so the id is not derived from something both
        // installations share, such as the machine.
        Assert.NotEqual(id, new DeviceIdFile(Path.Combine(second.Path, DeviceIdFile.FileName)).Read());
    }

    [Theory]
    [InlineData("FB1822D5D620EFCAF52EA29E4C2B27E6")]
    [InlineData("fb1822d5d620efcaf52ea29e4c2b27e")]
    [InlineData("123e4567-e89b-12d3-a456-426614174000")]
    [InlineData("{123E4567-E89B-12D3-A456-426614174000}")]
    [InlineData("1")]
    [InlineData("android_9774d56d682e549c")]
    [InlineData("a+b/c%20~!")]
    [InlineData("  padded-by-an-editor  \r\n")]
    public void Any_id_the_login_can_carry_is_kept_as_it_is(string content)
    {
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, DeviceIdFile.FileName);
        File.WriteAllText(path, content);

        // Only the surrounding white space is dropped. Case, braces and dashes stay, and a
        // 31-digit id is accepted although generated ones have 32.
        Assert.Equal(content.Trim(), new DeviceIdFile(path).Read());
        // Reading must not rewrite a usable file, not even to remove the padding.
        Assert.Equal(content, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".bad"));
    }

    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("not an id", "not an id the login can carry")]
    [InlineData("uuid=1&token=2", "not an id the login can carry")]
    [InlineData("设备", "not an id the login can carry")]
    [InlineData("tab\tinside", "not an id the login can carry")]
    public void A_file_without_an_id_is_kept_aside_and_replaced_with_a_warning(string content, string reason)
    {
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, DeviceIdFile.FileName);
        File.WriteAllText(path, content);
        var log = new CaptureLogSink();
        // Capture before Read, since the warning is written during that call.
        using var capture = Log.Capture(log);

        var id = new DeviceIdFile(path).Read();

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The old content survives unchanged under the .bad name, so an id damaged by hand can
        // still be recovered.
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.Contains($"held no device id ({reason})", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void A_file_that_is_no_text_is_kept_aside_too_and_an_overlong_id_is_refused()
    {
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, DeviceIdFile.FileName);
        // The bytes 0xff and 0xfe never occur in UTF-8, so this file cannot be decoded as text;
        // the two letters around them must not be taken for an id.
        File.WriteAllBytes(path, [0x61, 0xff, 0xfe, 0x62]);
        var log = new CaptureLogSink();
        using var capture = Log.Capture(log);

        Assert.Matches("^[0-9a-f]{32}$", new DeviceIdFile(path).Read());
        // Compared as bytes, because passing through a string would already have altered them.
        Assert.Equal([0x61, 0xff, 0xfe, 0x62], File.ReadAllBytes(path + ".bad"));
        Assert.Contains("held no device id (", Assert.Single(log.Texts(LogLevel.Warning)));
        // The limit is inclusive: MaxLength characters pass and one more fails.
        Assert.True(DeviceIdFile.IsCarriable(new string('a', DeviceIdFile.MaxLength)));
        Assert.False(DeviceIdFile.IsCarriable(new string('a', DeviceIdFile.MaxLength + 1)));
    }

    [Fact]
    public void The_bridge_answers_command_13_of_the_sdk_with_the_device_id_and_fails_everything_else()
    {
        using var data = new TempDirectory();
        var file = new DeviceIdFile(Path.Combine(data.Path, DeviceIdFile.FileName));
        var bridge = new DesktopJavaBridge(file);

        // The file does not exist yet. The Read on the left creates it, and the bridge must then
        // answer with the same id.
        Assert.Equal(file.Read(), bridge.CallStatic(SdkScript.JavaClass, "callSdk", 13, "", "Main Camera"));
        // From here each call changes one thing: the command number, the method, the class, and
        // last the arguments, which are missing altogether. All must throw rather than return an
        // empty answer.
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic(SdkScript.JavaClass, "callSdk", 12, "", "Main Camera"));
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic(SdkScript.JavaClass, "other", 13));
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic("com.example.Other", "callSdk", 13, "", ""));
        Assert.Throws<InvalidOperationException>(() => bridge.CallStatic(SdkScript.JavaClass, "callSdk"));
    }
}
