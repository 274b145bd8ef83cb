using System.Diagnostics;
using System.Text;

namespace Wingstep.Desktop.Tests.Support;

/// <summary>
/// Runs the real executable as a child process, so that a window (and Raylib's crash without a display) never
/// touches the test process. The test project references the desktop project, so its build output sits beside ours.
/// </summary>
internal static class WingstepProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public const string Game = "wingstep";

    /// <summary>The window benchmarks' program, which also shows the engine's demo scene.</summary>
    public const string WindowBench = "WindowBench";

    public static string AssemblyPath(string program)
    {
        var path = Path.Combine(AppContext.BaseDirectory, program + ".dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("The build output of " + program + " is missing beside the tests.", path);
    }

    /// <summary>xvfb-run from PATH, or null when it is not installed.</summary>
    public static string? FindXvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "xvfb-run"))
            .FirstOrDefault(File.Exists);

    public static Result Run(IEnumerable<string> args, bool underXvfb = false, IReadOnlyDictionary<string, string?>? environment = null, string program = Game)
    {
        using var child = Start(args, underXvfb, environment, program);
        return child.WaitForExit(Timeout);
    }

    /// <summary>Starts the game and returns at once, for tests that act on it while it runs.</summary>
    public static RunningWingstep Start(IEnumerable<string> args, bool underXvfb = false, IReadOnlyDictionary<string, string?>? environment = null, string program = Game)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        TempDirectory? authFolder = null;
        if (underXvfb)
        {
            start.FileName = FindXvfbRun() ?? throw new InvalidOperationException("xvfb-run is not installed.");
            // The server's auth file in a folder of the test's own: left to make its own temporary folder, xvfb-run
            // now and then fails to remove it after a quick exit and then ends with 5 instead of the game's code.
            authFolder = new TempDirectory();
            foreach (var a in new[] { "-a", "-f", Path.Combine(authFolder.Path, "Xauthority"), "-s", "-screen 0 1280x1024x24", dotnet })
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(AssemblyPath(program));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new RunningWingstep(start, authFolder);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}--- stderr\n{Stderr}";
    }
}
