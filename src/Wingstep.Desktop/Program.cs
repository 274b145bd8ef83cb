using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Hosting;
using Wingstep.Game.Replay;

namespace Wingstep.Desktop;

public static class Program
{
    public const int BadArguments = 2;

    public static int Main(string[] args) => GameHost.Run(args);

    /// <summary>
    /// The run's options; or null with the exit code when the command line is answered here (--help, --version)
    /// or refused (its reason said on stderr).
    /// </summary>
    internal static HostOptions? ReadCommandLine(IReadOnlyList<string> args, out int exitCode)
    {
        exitCode = 0;
        HostOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"wingstep: {e.Message}");
            Console.Error.WriteLine("Run 'wingstep --help' for the options.");
            exitCode = BadArguments;
            return null;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLineParser.HelpText());
            return null;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"wingstep {GameVersion.Current}");
            return null;
        }
        return options;
    }
}
