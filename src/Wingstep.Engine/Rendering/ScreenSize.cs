namespace Wingstep.Engine.Rendering;

/// <summary>The window's drawable size in pixels; headless worlds keep the default portrait size.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public static ScreenSize DefaultPortrait => new(540, 960);
}
