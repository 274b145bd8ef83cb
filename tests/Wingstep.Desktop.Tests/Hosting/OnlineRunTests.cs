/*
 * Starts the real game as a child process and judges it from outside, by exit code, console output
 * and the files left in its data directory. Each test has its own temporary directory, and runs
 * meant to share an account or a database get the same one, one after the other. The cases cover a
 * repeated login, a windowed first login, a damaged database and offline play. The uid pattern at
 * the end picks the login answer out of the output for the tests that need it.
 */
using System.Text.RegularExpressions;
using Wingstep.Desktop.Hosting;
using Wingstep.Desktop.Online;
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>The real executable, headless at real-time pace, with its online layer.</summary>
public sealed partial class OnlineRunTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("aes")]
    public void The_embedded_service_logs_the_installation_in_and_the_next_run_finds_the_same_account(string encoding)
    {
        using var data = new TempDirectory();
        // Five seconds of real-time frames: the login and its heartbeat take well under one, but a machine busy
        // with the rest of the suite can stretch the service's start.
        string[] args = ["--headless", "--frames", "300", "--data-dir", data.Path, "--encoding", encoding, "--verbose"];

        // The order matters: the first run leaves the device id and the database in the folder,
        // and the second starts from them once the first has ended.
        var first = WingstepProcess.Run(args);
        var second = WingstepProcess.Run(args);

        foreach (var run in new[] { first, second })
        {
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Matches($@"\[Info\] Game service: http://api\.wingstep\.localhost:\d+ \({encoding}\), payment page at http://127\.0\.0\.1:\d+\.", run.Stdout);
            Assert.Contains("[Warning] 心跳添加成功:http://api.wingstep.localhost:", run.Stderr);
            Assert.DoesNotContain("1002", run.Stdout + run.Stderr);
        }
        var deviceId = File.ReadAllText(Path.Combine(data.Path, DeviceIdFile.FileName)).Trim();
        // The id is read after both runs, so this ties the second log to the file; that the
        // account stayed the same rests on the uid comparison below.
        Assert.Contains("[Info] 获取设备号(默认为1)：" + deviceId, second.Stdout);
        Assert.True(File.Exists(Path.Combine(data.Path, OnlineSetup.DatabaseFileName)));
        Assert.Equal(Uid(first.Stdout), Uid(second.Stdout));
    }

    [SkippableFact]
    public void In_a_window_the_first_login_waits_for_the_service_starting_beside_it_and_succeeds_with_nothing_on_the_console()
    {
        Skip.If(WingstepProcess.FindXvfbRun() is null, "xvfb-run is not installed (apt-get install xvfb xauth).");
        using var data = new TempDirectory();

        var run = WingstepProcess.Run(["--frames", "300", "--data-dir", data.Path], underXvfb: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data.Path, GameHost.LogFileName));
        // Exactly one login answer: none means the login failed, and a second one in the log fails
        // too.
        Assert.Single(UidMember().Matches(log));
        Assert.DoesNotContain("1002", log);
        // The file keeps the heartbeat's warning as it is given; the console has nothing for the player to act on.
        Assert.Contains("[Warning] 心跳添加成功:http://api.wingstep.localhost:", log);
        Assert.True(run.Stdout.Trim().Length == 0 && run.Stderr.Trim().Length == 0, run.ToString());
    }

    [Fact]
    public void A_damaged_service_database_is_said_on_screen_and_in_one_line_and_the_game_plays_offline()
    {
        using var data = new TempDirectory();
        string[] args = ["--headless", "--frames", "300", "--data-dir", data.Path];
        // This run only creates the database that is damaged next.
        Assert.Equal(0, WingstepProcess.Run(args).ExitCode);
        var database = Path.Combine(data.Path, OnlineSetup.DatabaseFileName);
        var page = new byte[4096];
        new Random(2).NextBytes(page);
        using (var file = File.OpenWrite(database))
        {
            // Opening for writing does not truncate, so just bytes 4096 to 8191 change; the fixed
            // random seed makes the damage the same each time.
            file.Position = 4096;
            file.Write(page);
        }
        // Taken after the damage, to prove below that the game leaves the damaged file byte for
        // byte as it found it.
        var before = File.ReadAllBytes(database);
        // The dialog's button is pressed by its name, which stops the run with 1 if no dialog is on screen.
        var script = Path.Combine(data.Path, "press-ok.txt");
        File.WriteAllText(script, "at 3 click OK\n");

        var run = WingstepProcess.Run([.. args, "--script", script]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Returns the one matching line, so both texts below must stand in that same line.
        var error = Assert.Single(run.Stderr.Split('\n'), line => line.Contains("[Error]", StringComparison.Ordinal));
        Assert.Contains("The embedded game service did not start (Cannot open the database", error);
        Assert.Contains("The database is damaged", error);
        // Stack trace lines in .NET begin this way.
        Assert.DoesNotContain("   at ", run.Stdout + run.Stderr);
        Assert.Equal(before, File.ReadAllBytes(database));
    }

    [Fact]
    public void Offline_starts_no_service_and_attempts_no_exchange()
    {
        using var data = new TempDirectory();
        var run = WingstepProcess.Run(["--headless", "--fast", "--frames", "30", "--data-dir", data.Path, "--service", "offline", "--verbose"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[Info] Game service: none; playing offline.", run.Stdout);
        // The run is verbose, so an attempted exchange has the chance to show in the output.
        foreach (var trace in new[] { "http", "1002", "No network connection", "心跳添加成功", "payment page" })
        {
            Assert.DoesNotContain(trace, run.Stdout + run.Stderr);
        }
        Assert.False(File.Exists(Path.Combine(data.Path, OnlineSetup.DatabaseFileName)));
    }

    /// <summary>
    /// Without a match the group is empty and this throws; otherwise two runs that both failed to
    /// log in would compare as equal.
    /// </summary>
    private static string Uid(string stdout) => UidMember().Match(stdout).Groups[1].Value is { Length: > 0 } uid
        ? uid
        : throw new Xunit.Sdk.XunitException("No login answer in the output:\n" + stdout);

    [GeneratedRegex("\"uid\":\"(\\d+)\"")]
    private static partial Regex UidMember();
}
