using BenchmarkDotNet.Running;
using Wingstep.Bench.Service;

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

        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
