using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Wingstep.Desktop.Tests.Support;

/// <summary>A game started as a child process, with its output collected, to signal or kill while it runs.</summary>
internal sealed partial class RunningWingstep : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly IDisposable? _owned;

    /// <param name="owned">Removed with the process, such as the virtual screen's auth folder.</param>
    public RunningWingstep(ProcessStartInfo start, IDisposable? owned = null)
    {
        _owned = owned;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Sends a signal by its number (SIGHUP 1, SIGINT 2, SIGTERM 15), as a terminal or service manager would.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}.");
    }

    /// <summary>SIGKILL: the process ends at once, with no chance to save anything.</summary>
    public void KillHard()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public WingstepProcess.Result WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"wingstep did not finish within {timeout}. Output:\n{Text(_stdout)}\n{Text(_stderr)}");
        }
        // The parameterless wait also drains the output readers.
        _process.WaitForExit();
        return new WingstepProcess.Result(_process.ExitCode, Text(_stdout), Text(_stderr));
    }

    /// <summary>Waits until <paramref name="condition"/> holds, failing when the game exits or time runs out first.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + WingstepProcess.Timeout;
        while (!condition())
        {
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"wingstep exited before {what}:\n{WaitForExit(TimeSpan.Zero)}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"wingstep did not reach {what} within {WingstepProcess.Timeout}.");
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        _owned?.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null) return;
        lock (text) text.AppendLine(line);
    }

    private static string Text(StringBuilder text)
    {
        lock (text) return text.ToString();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
