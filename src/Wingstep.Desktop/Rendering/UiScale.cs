/*
 * Maps rectangles from the reference space into window coordinates: Fit derives one factor and two
 * offsets from the window size, and ToWindow applies them.
 */
using Raylib_cs;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Rendering;

/// <summary>The reference resolution fitted uniformly into the window and centred (bars where the shapes differ).</summary>
internal readonly record struct UiScale(float Factor, float OffsetX, float OffsetY)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static UiScale Fit(ScreenSize window)
    {
        // The smaller ratio keeps both axes inside the window: 1920 by 1080 gives 0.5625, so width
        // 607.5 and OffsetX 656.25.
        var factor = MathF.Min(window.Width / ReferenceWidth, window.Height / ReferenceHeight);
        return new UiScale(factor, (window.Width - ReferenceWidth * factor) / 2f, (window.Height - ReferenceHeight * factor) / 2f);
    }

    public Rectangle ToWindow(UiRect rect) =>
        new(OffsetX + rect.X * Factor, OffsetY + rect.Y * Factor, rect.Width * Factor, rect.Height * Factor);
}
