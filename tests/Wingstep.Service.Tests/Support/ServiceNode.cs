using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// The standalone service as a process of its own, configured through its environment variables, on a port the
/// system picks. Disposing stops it; <see cref="Kill"/> ends it at once, as kill -9 does, and
/// <see cref="Terminate"/> asks it to stop, as a service manager does.
/// </summary>
internal sealed partial class ServiceNode : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process _process;
    private readonly List<string> _output;

    private ServiceNode(Process process, string baseAddress, List<string> output)
    {
        _process = process;
        BaseAddress = baseAddress;
        _output = output;
    }

    public string BaseAddress { get; }

    /// <summary>Every line the node has written so far, standard output and error together.</summary>
    public IReadOnlyList<string> Output
    {
        get { lock (_output) return [.. _output]; }
    }

    public static async Task<ServiceNode> StartAsync(IReadOnlyDictionary<string, string> environment)
    {
        var service = Path.Combine(AppContext.BaseDirectory, "Wingstep.Service.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { service, "--urls", "http://127.0.0.1:0" }) start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The service did not start.");

        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new List<string>();
        void Read(object? sender, DataReceivedEventArgs line)
        {
            if (line.Data is null) return;
            lock (output) output.Add(line.Data);
            if (Listening().Match(line.Data) is { Success: true } match) listening.TrySetResult(match.Groups[1].Value);
        }

        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        if (await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(30))) != listening.Task)
        {
            process.Kill();
            process.Dispose();
            lock (output) throw new InvalidOperationException("The service node did not start:\n" + string.Join('\n', output));
        }

        return new ServiceNode(process, await listening.Task, output);
    }

    /// <summary>SIGTERM, as systemd sends to stop a service.</summary>
    public void Terminate() => Assert.Equal(0, kill(_process.Id, SigTerm));

    /// <summary>The exit code once the node has ended; fails the test if it is still running after the timeout.</summary>
    public async Task<int> ExitCodeAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(cancel.Token);
        return _process.ExitCode;
    }

    /// <summary>SIGKILL: no shutdown, no flush; what the database committed is all that is left.</summary>
    public void Kill()
    {
        _process.Kill();
        // Waiting ensures the process is gone when Kill returns.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // A node already killed by the test only has its handle released.
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
