using Wingstep.Desktop.Cli;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// A run from its first frame to its end: its options, its claim on the data folder, the display and the stage.
/// Disposing releases the stage (the embedded service last of it), then the display, then the claim.
/// </summary>
internal sealed class GameRun(HostOptions options, RunClaim claim, IHostDisplay display, GameStage stage) : IDisposable
{
    public HostOptions Options { get; } = options;

    public RunClaim Claim { get; } = claim;

    public IHostDisplay Display { get; } = display;

    public GameStage Stage { get; } = stage;

    public void Dispose()
    {
        Stage.Dispose();
        Display.Dispose();
        Claim.Dispose();
    }
}
