namespace Wingstep.Engine.Timing;

/// <summary>The clocks of one world. The host advances them once per frame; nothing reads the wall clock.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    // Weight of the newest frame in the smoothed duration; low enough to hide a single slow frame.
    private const float SmoothingWeight = 0.2f;

    /// <summary>Seconds of game time since the world started (scaled by <see cref="Scale"/>).</summary>
    public float Game => (float)GameExact;

    /// <summary>Seconds of real time since the world started, unaffected by <see cref="Scale"/>.</summary>
    public float Real => (float)RealExact;

    /// <summary>Game seconds of the current frame; inside a fixed step it is the fixed step.</summary>
    public float Delta { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDelta { get; private set; }

    public float SmoothDelta { get; private set; } = 1f / 60f;

    public float FixedDelta => FixedStep;

    /// <summary>Multiplier from real to game time; 0 pauses game time while real time goes on.</summary>
    public float Scale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    internal float FrameDelta { get; private set; }

    // Sums kept in double so that waits of whole seconds still line up after hours of 1/60 s frames.
    internal double GameExact { get; private set; }

    internal double RealExact { get; private set; }

    // A held frame takes no game time (real time goes on) and leaves the smoothed duration alone, so what moves by
    // it carries on after the hold as it did before.
    internal void BeginFrame(float realSeconds, bool held = false)
    {
        if (realSeconds < 0f) realSeconds = 0f;
        FrameCount++;
        RealDelta = realSeconds;
        RealExact += realSeconds;
        FrameDelta = held ? 0f : realSeconds * Scale;
        Delta = FrameDelta;
        GameExact += FrameDelta;
        if (!held) SmoothDelta += (FrameDelta - SmoothDelta) * SmoothingWeight;
    }
}
