using BenchmarkDotNet.Running;
using Wingstep.Bench.Gameplay;
using Wingstep.Bench.Replay;
using Wingstep.Bench.Service;
using Wingstep.Bench.Ui;

namespace Wingstep.Bench;

public static class BenchProgram
{
    public static async Task Main(string[] args)
    {
        // The service load run is a load generator of its own, not a BenchmarkDotNet job.
        if (args.Length > 0 && args[0] == "service")
        {
            await ServiceLoad.RunAsync(args[1..]);
            return;
        }
        // The clients of the cluster failover trial, and their check against the database.
        if (args.Length > 0 && args[0] == "cluster")
        {
            Environment.ExitCode = await ClusterLoad.RunAsync(args[1..]);
            return;
        }
        // And the endpoints beside their ceilings, in turns.
        if (args.Length > 0 && args[0] == "ceiling")
        {
            await CeilingLoad.RunAsync(args[1..]);
            return;
        }

        // And the stores alone, without HTTP.
        if (args.Length > 0 && args[0] == "store")
        {
            await StoreLoad.RunAsync(args[1..]);
            return;
        }
        // So is the steady-state gameplay run: its frames follow one another.
        if (args.Length > 0 && args[0] == "gameplay")
        {
            AutoplayRun.Run(args[1..]);
            return;
        }

        if (args.Length > 0 && args[0] == "replay")
        {
            await ReplayRun.RunAsync(args[1..]);
            return;
        }

        // And the online layer under hostile replies, at real-time pace.
        if (args.Length > 0 && args[0] == "hostile")
        {
            Net.HostileReplyRun.Run(args[1..]);
            return;
        }

        if (args.Length > 0 && args[0] == "overlay")
        {
            OverlayRun.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
