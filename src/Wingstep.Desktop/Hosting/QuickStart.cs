using Wingstep.Desktop.Audio;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Online;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// The start of a run, made so the first frame comes soon. Opening the window is its longest part and must happen on
/// the main thread, while the world needs no window, so the two are made side by side:
/// <list type="bullet">
/// <item>a command line that can only mean the usual window (<see cref="OpensWindowAtOnce"/>) has the window opening,
/// hidden, from the first moment, while a worker reads the command line, claims the data folder and builds the
/// world; the window shows at the claim, so a game refused its folder or its command line never shows one;</item>
/// <item>any other command line is read first, then the window opens beside the worker that builds the world;</item>
/// <item>the worker sets up the online layer and the sound on threads of their own, builds the world with its
/// first scene (the game services file is read ahead there, <c>LocalGameServices.ReadAhead</c>) and takes the
/// first frame's step;</item>
/// <item>meanwhile other threads load the libraries of the first login (<see cref="StartWarmUp"/>) and, in a build
/// that is not precompiled, compile the renderer and the engine (<see cref="JitWarmUp"/>).</item>
/// </list>
/// Headless, the same parts are made one after the other on the main thread.
/// </summary>
internal static class QuickStart
{
    // Options that change the window or run without one: with any of them the window waits for the command line.
    private static readonly string[] WindowOptions = ["--headless", "--help", "--version", "--msaa", "--uncapped", "--window-size"];

    /// <summary>The run, ready for its first frame; or null with <paramref name="exitCode"/> when it ends before one
    /// (an answered or refused command line, a folder in use, a recording that cannot be played, no display).</summary>
    public static GameRun? Begin(IReadOnlyList<string> args, out int exitCode)
    {
        if (OpensWindowAtOnce(args, HostEnvironment.Variable)) return BeginWithWindowAtOnce(args, out exitCode);
        StartWarmUp.Start();
        var options = Program.ReadCommandLine(args, out exitCode);
        if (options is null) return null;
        var claim = RunClaim.Take(options, out exitCode);
        if (claim is null) return null;
        try
        {
            var (display, stage) = options.Headless ? OpenHeadless(options, claim) : OpenWindow(options, claim);
            return Ready(options, claim, display, stage, out exitCode);
        }
        catch
        {
            claim.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Whether the command line can only mean the game's usual window, so the window can start opening before the
    /// command line is even read: a display is named and no option that changes the window or does without one is
    /// given (any argument starting with one of their names counts, so a value that looks like one errs on the safe side).
    /// </summary>
    public static bool OpensWindowAtOnce(IReadOnlyList<string> args, Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!HostEnvironment.HasDisplay(variable)) return false;
        // Plain loops: this runs before the window starts opening, where loading the query library would delay it.
        for (var i = 0; i < args.Count; i++)
        {
            foreach (var option in WindowOptions)
            {
                if (args[i].StartsWith(option, StringComparison.Ordinal)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The start for a command line that <see cref="OpensWindowAtOnce"/>: the window opens on this thread, hidden, while
    /// a worker reads the command line, claims the data folder and sets up the world as <see cref="Begin"/> would. The
    /// window shows once the command line is read and the folder claimed, while the world may still be in the making
    /// (showing waits for the display server); when either failed, the window closes unseen and the run ends with the
    /// same message and exit code. The worker starts first, as its path to the first frame is the longer one; the
    /// warm-up follows, as it is needed only later.
    /// </summary>
    private static GameRun? BeginWithWindowAtOnce(IReadOnlyList<string> args, out int exitCode)
    {
        RaylibDisplay.QuietLog();
        // Made here rather than by the window, so the sharing the worker sets up can use it from the start.
        var recorder = new FrameRecorder();
        using var claimSettled = new ManualResetEventSlim();
        var claimed = false;
        var setup = new Pending<WindowSetup>("World setup", () =>
        {
            try
            {
                var options = Program.ReadCommandLine(args, out var code);
                if (options is null) return new WindowSetup(code, null, null, null);
                var claim = RunClaim.Take(options, out code);
                if (claim is null) return new WindowSetup(code, null, null, null);
                claimed = true;
                claimSettled.Set();
                try
                {
                    return new WindowSetup(0, options, claim, BuildInWindow(options, claim, recorder));
                }
                catch
                {
                    claim.Dispose();
                    throw;
                }
            }
            finally
            {
                claimSettled.Set();
            }
        });
        StartWarmUp.Start();
        JitWarmUp.Start(typeof(GameHost).Assembly, typeof(World).Assembly);
        var display = RaylibDisplay.Open(capFrameRate: true, multisample: false, recorder, hidden: true);
        // Setting the event orders the flag's write before this read.
        claimSettled.Wait();
        if (claimed) display?.Show();
        WindowSetup ready;
        try
        {
            ready = setup.Result;
        }
        catch
        {
            display?.Dispose();
            throw;
        }
        if (ready is not { Options: { } options, Claim: { } claim })
        {
            display?.Dispose();
            exitCode = ready.ExitCode;
            return null;
        }
        return Ready(options, claim, display, ready.Stage, out exitCode);
    }

    private static GameRun? Ready(HostOptions options, RunClaim claim, IHostDisplay? display, GameStage? stage, out int exitCode)
    {
        if (display is null || stage is null)
        {
            stage?.Dispose();
            display?.Dispose();
            claim.Dispose();
            exitCode = 1;
            return null;
        }
        exitCode = 0;
        return new GameRun(options, claim, display, stage);
    }

    private static (IHostDisplay?, GameStage?) OpenHeadless(HostOptions options, RunClaim claim)
    {
        var display = new HeadlessDisplay(options.Fast);
        var online = new Pending<OnlineSetup>(() => GameStage.StartOnline(options, claim.DataDir, claim.Replay));
        return (display, GameStage.Build(options, claim.Preferences, claim.DataDir, display.Size, recorder: null, claim.Replay, online, audio: null));
    }

    /// <summary>
    /// The window opens on this thread while a worker builds the world (<see cref="BuildInWindow"/>), and other
    /// threads compile what the first frame will draw with.
    /// </summary>
    private static (IHostDisplay?, GameStage?) OpenWindow(HostOptions options, RunClaim claim)
    {
        if (!RaylibDisplay.CanOpen()) return (null, null);
        JitWarmUp.Start(typeof(GameHost).Assembly, typeof(World).Assembly);
        // Made here rather than by the window, so the sharing the worker sets up can use it from the start.
        var recorder = new FrameRecorder();
        var building = new Pending<GameStage?>("World setup", () => BuildInWindow(options, claim, recorder));
        var display = RaylibDisplay.Open(capFrameRate: !options.Uncapped, multisample: options.Multisample, recorder, size: options.WindowSize);
        try
        {
            return (display, building.Result);
        }
        catch
        {
            // The main thread fails as it would have failed doing the set-up itself.
            display?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Sets up the online layer and the sound, each on a thread of its own as neither needs the world, builds the
    /// world with its first scene, and takes the first frame's step, all without the window.
    /// </summary>
    private static GameStage? BuildInWindow(HostOptions options, RunClaim claim, FrameRecorder recorder)
    {
        var audio = new Pending<RaylibAudioBackend>("Sound setup", RaylibAudioBackend.Open);
        var online = new Pending<OnlineSetup>("Online setup", () => GameStage.StartOnline(options, claim.DataDir, claim.Replay));
        var stage = GameStage.Build(options, claim.Preferences, claim.DataDir, options.WindowSize ?? RaylibDisplay.DefaultSize, recorder, claim.Replay, online, audio);
        stage?.TakeFirstStep();
        return stage;
    }
}
