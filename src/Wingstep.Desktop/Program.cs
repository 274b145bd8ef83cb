using Wingstep.Desktop.Bench;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Hosting;

namespace Wingstep.Desktop;

public static class Program
{
    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        StartWarmUp.Start();
        HostOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"wingstep: {e.Message}");
            Console.Error.WriteLine("Run 'wingstep --help' for the options.");
            return BadArguments;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLineParser.HelpText());
            return 0;
        }
        return options.BenchBoxes is { } boxes ? BoxBench.Run(boxes) : GameHost.Run(options);
    }
}
