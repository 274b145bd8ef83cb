using Wingstep.Desktop.Cli;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// What the worker hands the window at the start: the run's options, its claim on the data folder and its stage,
/// or the exit code when the run cannot start. A class rather than a tuple: a pending tuple is generic code the
/// precompiled build lacks, and compiling it would be the main thread's first work, before the window opens.
/// </summary>
internal sealed record WindowSetup(int ExitCode, HostOptions? Options, RunClaim? Claim, GameStage? Stage);
