/*
 * Checks which addresses and files are handed to the operating system, and in what form. The
 * opener under test gets a delegate in place of the real process start; the delegate records each
 * ProcessStartInfo in a list and reports success, so no browser opens during a run. Each test then
 * reads that list for what would have started and the captured log for the warnings about
 * refusals.
 */
using System.Diagnostics;
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class DesktopUrlOpenerTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly LogCapture _capture;
    private readonly List<ProcessStartInfo> _started = [];
    private readonly DesktopUrlOpener _opener;

    public DesktopUrlOpenerTests()
    {
        _capture = Log.Capture(_log);
        // Returning true stands for a program that started, so Open reports success whenever it
        // gets as far as this delegate.
        _opener = new DesktopUrlOpener(info =>
        {
            _started.Add(info);
            return true;
        });
    }

    public void Dispose() => _capture.Dispose();

    [Theory]
    [InlineData("https://pay.example.org/pay-wap.html?roleid=777", "https://pay.example.org/pay-wap.html?roleid=777")]
    [InlineData("http://127.0.0.1:4000/pay-wap.html?roleid=a%26b%3Dc%20d", "http://127.0.0.1:4000/pay-wap.html?roleid=a%26b%3Dc%20d")]
    [InlineData("https://x.example/a b;$(reboot)`id`", "https://x.example/a%20b;$(reboot)%60id%60")]
    [InlineData("mailto:help@example.org?subject=Wingstep", "mailto:help@example.org?subject=Wingstep")]
    public void Web_and_mail_addresses_go_to_the_system_opener_as_one_argument(string url, string argument)
    {
        Assert.True(_opener.Open(url));

        // One call must lead to exactly one start; Single fails on none as well as on two.
        var info = Assert.Single(_started);
        if (OperatingSystem.IsWindows())
        {
            // Windows takes the address itself as the file name, so the argument checks below do
            // not apply there.
            Assert.Equal(argument, info.FileName);
            return;
        }
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        // Without the shell, characters such as ; and $( reach the program as plain text. In the
        // third row only the space and the backticks are escaped, to %20 and %60.
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments, not both, so the string form
        // has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.example.org/x")]
    [InlineData("steam://run/1")]
    [InlineData("/pay-wap.html?roleid=1")]
    [InlineData("--help")]
    [InlineData("")]
    public void Other_addresses_are_refused_with_a_warning_and_start_nothing(string url)
    {
        Assert.False(_opener.Open(url));

        Assert.Empty(_started);
        Assert.Equal([$"Refused to open '{url}': only http, https and mailto addresses are opened."], _log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void An_opener_that_cannot_start_gives_false_and_a_warning()
    {
        // Win32Exception is what Process.Start throws for a missing program; Open has to turn it
        // into false and a warning carrying its message.
        var opener = new DesktopUrlOpener(_ => throw new System.ComponentModel.Win32Exception("no such program"));

        Assert.False(opener.Open("https://example.org/"));
        Assert.Equal(["Could not open 'https://example.org/': no such program"], _log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Only_png_and_gif_files_that_exist_are_opened_as_file_addresses()
    {
        using var folder = new TempDirectory();
        var picture = Path.Combine(folder.Path, "run 1.png");
        var text = Path.Combine(folder.Path, "notes.sh");
        File.WriteAllBytes(picture, [1]);
        // The script exists, so its refusal can only be due to its extension; missing.gif below
        // covers the opposite case.
        File.WriteAllBytes(text, [1]);

        Assert.True(_opener.OpenFile(picture));
        Assert.False(_opener.OpenFile(text));
        Assert.False(_opener.OpenFile(Path.Combine(folder.Path, "missing.gif")));

        var info = Assert.Single(_started);
        // The space in "run 1.png" becomes %20 in the file address, so a raw path would not match.
        var address = new Uri(picture).AbsoluteUri;
        Assert.Equal(OperatingSystem.IsWindows() ? [] : [address], info.ArgumentList);
        // One warning for each of the two refused files.
        Assert.Equal(2, _log.Texts(LogLevel.Warning).Count);
    }
}
