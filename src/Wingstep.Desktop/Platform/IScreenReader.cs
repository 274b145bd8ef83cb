using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>Reads the frame being shown back from the screen.</summary>
public interface IScreenReader
{
    /// <summary>The whole frame at the window's size; null when it cannot be read.</summary>
    FrameImage? ReadFull();

    /// <summary>
    /// The frame at <paramref name="height"/> rows (width by the aspect); read into <paramref name="reuse"/>, and
    /// that image returned, when its size fits, so a full clip records without allocating.
    /// </summary>
    FrameImage? ReadScaled(int height, FrameImage? reuse);
}
