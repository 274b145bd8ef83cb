using Wingstep.Desktop.Bench;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Hosting;
using Wingstep.Game.Replay;

namespace Wingstep.Desktop;

public static class Program
{
    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        if (GameHost.OpensWindowAtOnce(args, HostEnvironment.Variable)) return GameHost.RunWithWindowAtOnce(args);
        StartWarmUp.Start();
        HostOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            return ReportBadArguments(e);
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLineParser.HelpText());
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"wingstep {GameVersion.Current}");
            return 0;
        }
        return options.BenchBoxes is { } boxes ? BoxBench.Run(boxes) : GameHost.Run(options);
    }

    /// <summary>Says what is wrong with the command line; returns the exit code for it.</summary>
    internal static int ReportBadArguments(CommandLineException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Console.Error.WriteLine($"wingstep: {e.Message}");
        Console.Error.WriteLine("Run 'wingstep --help' for the options.");
        return BadArguments;
    }
}
