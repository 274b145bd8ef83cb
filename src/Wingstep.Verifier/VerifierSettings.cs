namespace Wingstep.Verifier;

/// <summary>How many runs are replayed at once and how much one replay may take.</summary>
public sealed record VerifierSettings
{
    /// <summary>Runs replayed side by side, one thread each; the rest of the service keeps the other cores.</summary>
    public int Lanes { get; init; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>Claims waiting for a lane; more are refused at once as "busy".</summary>
    public int QueueCapacity { get; init; } = 256;

    /// <summary>The longest run replayed: 30 minutes at 60 frames a second.</summary>
    public int MaxFrames { get; init; } = 30 * 60 * 60;

    /// <summary>The most frames one game of a run may last per point it scores (plus one): an idle player is carried
    /// out of view well within ten seconds, and every landing scores.</summary>
    public int FramesPerPoint { get; init; } = 600;

    /// <summary>The time one replay may take on its lane.</summary>
    public TimeSpan TimeBudget { get; init; } = TimeSpan.FromSeconds(10);
}
