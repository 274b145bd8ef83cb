using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>Reads the frame being shown back from the screen.</summary>
public interface IScreenReader
{
    /// <summary>The whole frame at the window's size; null when it cannot be read.</summary>
    FrameImage? ReadFull();

    /// <summary>The frame at <paramref name="height"/> rows (width by the aspect), into <paramref name="reuse"/> when its size fits.</summary>
    FrameImage? ReadScaled(int height, byte[]? reuse);
}
