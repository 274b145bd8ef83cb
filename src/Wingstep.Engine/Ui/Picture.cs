using Wingstep.Engine.Platform;

namespace Wingstep.Engine.Ui;

/// <summary>A captured frame drawn to fit the widget's rectangle, keeping its aspect; nothing while it has no source.</summary>
public sealed class Picture : Widget
{
    public FrameImage? Source { get; set; }
}
