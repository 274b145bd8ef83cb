/*
 * Pairs a non-empty list of frames with one spacing, rejecting a zero or negative one; the list is
 * kept by reference, not copied.
 */
namespace Wingstep.Engine.Platform;

/// <summary>Recorded frames, oldest first, shown <see cref="FrameSeconds"/> apart.</summary>
public sealed class FrameClip
{
    public FrameClip(IReadOnlyList<FrameImage> frames, float frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0) throw new ArgumentException("A clip needs at least one frame.", nameof(frames));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        Frames = frames;
        FrameSeconds = frameSeconds;
    }

    public IReadOnlyList<FrameImage> Frames { get; }

    public float FrameSeconds { get; }

    /// <summary>
    /// The last frame counts for a full interval too: 30 frames 0.1 apart give 3 seconds, not 2.9.
    /// </summary>
    public float Seconds => Frames.Count * FrameSeconds;
}
