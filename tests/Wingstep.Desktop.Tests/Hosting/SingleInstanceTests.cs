/*
 * Runs two games on one data folder, first side by side and then one after a hard kill, to pin
 * down when the folder counts as in use. The first process must be seen in its log to have loaded
 * a scene before the next step, or the outcome would depend on which one started faster.
 */
using Wingstep.Desktop.Hosting;
using Wingstep.Desktop.Tests.Support;

namespace Wingstep.Desktop.Tests.Hosting;

/// <summary>One running game per data folder; the claim dies with the process, however it ends.</summary>
public sealed class SingleInstanceTests
{
    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_and_exits_1_leaving_the_first_alone()
    {
        using var data = new TempDirectory();
        var logPath = Path.Combine(data.Path, GameHost.LogFileName);
        string[] args = ["--headless", "--service", "offline", "--data-dir", data.Path];
        using var first = WingstepProcess.Start(args);
        first.WaitUntil(() => SignalTests.Read(logPath).Contains("Scene 'Main' loaded.", StringComparison.Ordinal), "the first scene");

        // The frame limit makes the second game end by itself should it ever be let in, rather
        // than run until the timeout.
        var second = WingstepProcess.Run([.. args, "--frames", "1"]);

        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Equal(
            $"wingstep: the data directory '{data.Path}' is in use by another Wingstep; close that one first or choose another folder with --data-dir.\n",
            second.Stderr);
        Assert.False(first.HasExited);
        // One starting line shows that the refused game wrote none into the log of the first.
        Assert.Single(SignalTests.Read(logPath).Split('\n'), l => l.Contains("Wingstep starting", StringComparison.Ordinal));
        first.Signal(15);
        // A clean exit on SIGTERM shows the first game still worked after the refusal.
        Assert.Equal(0, first.WaitForExit(WingstepProcess.Timeout).ExitCode);
    }

    [Fact]
    public void A_killed_game_leaves_no_claim_behind()
    {
        using var data = new TempDirectory();
        var logPath = Path.Combine(data.Path, GameHost.LogFileName);
        string[] args = ["--headless", "--service", "offline", "--data-dir", data.Path];
        using (var killed = WingstepProcess.Start(args))
        {
            killed.WaitUntil(() => SignalTests.Read(logPath).Contains("Scene 'Main' loaded.", StringComparison.Ordinal), "the first scene");
            killed.KillHard();
        }

        var next = WingstepProcess.Run([.. args, "--frames", "2"]);

        Assert.True(next.ExitCode == 0, next.ToString());
        // The lock file remains after a run has ended, so its presence alone does not mean the
        // folder is in use.
        Assert.True(File.Exists(Path.Combine(data.Path, DataDirectoryLock.FileName)));
    }
}
