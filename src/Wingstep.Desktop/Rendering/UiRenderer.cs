using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using static Wingstep.Desktop.Rendering.RaylibInterop;
using EngineColor = Wingstep.Engine.Rendering.Color;
using Image = Wingstep.Engine.Ui.Image;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// Draws the widget tree over the scene, scaled from the reference resolution to the window. Parents are drawn
/// before their children, so children lie on top.
/// </summary>
internal sealed class UiRenderer(FontSet fonts) : IDisposable
{
    private const float LineSpacing = 1.2f;
    private const int CornerSegments = 8;

    // How much darker a button looks while the pointer holds it down.
    private const float PressedShade = 0.8f;

    private readonly TextLayout _layout = new();

    public void Draw(World world)
    {
        var ui = world.Ui;
        var widgets = ui.BuildDrawOrder();
        foreach (var widget in widgets)
        {
            if (widget is Label label) RequireGlyphs(label);
        }
        fonts.Refresh();
        foreach (var widget in widgets) DrawWidget(widget, ui);
    }

    /// <summary>
    /// Whether an opaque, square-cornered box covers the whole window (a loading screen, say): then nothing of the
    /// scene behind it can be seen, and drawing it would only cost time, on the first frame most of all.
    /// </summary>
    public static bool HidesScene(World world)
    {
        var ui = world.Ui;
        var widgets = ui.BuildDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
        {
            var (color, radius) = widgets[i] switch
            {
                Image { Icon: null } image => (image.Color, image.CornerRadius),
                Panel panel => (panel.Color, panel.CornerRadius),
                _ => (default(EngineColor), 1f),
            };
            if (radius > 0f || color.A * widgets[i].EffectiveOpacity < 1f) continue;
            var r = ui.ReferenceToWindow(widgets[i].Rect);
            if (r.X <= 0f && r.Y <= 0f && r.X + r.Width >= world.Screen.Width && r.Y + r.Height >= world.Screen.Height) return true;
        }
        return false;
    }

    public void Dispose() => fonts.Dispose();

    private void RequireGlyphs(Label label)
    {
        foreach (var run in label.Runs) fonts.Require(run.Text);
    }

    private void DrawWidget(Widget widget, UiSystem ui)
    {
        var opacity = widget.EffectiveOpacity;
        if (opacity <= 0f) return;
        var r = ui.ReferenceToWindow(widget.Rect);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (widget)
        {
            case Image { Icon: { } icon } image:
                IconPainter.Draw(icon, rect, ToRay(image.Color, opacity));
                break;
            case Image image:
                DrawBox(rect, image.Color, image.CornerRadius * ui.Scale, opacity);
                break;
            case Panel panel:
                DrawBox(rect, panel.Color, panel.CornerRadius * ui.Scale, opacity);
                break;
            case Button button:
                var color = ReferenceEquals(ui.PressedButton, button) ? Shade(button.Color, PressedShade) : button.Color;
                DrawBox(rect, color, 0f, opacity);
                break;
            case Label label:
                DrawLabel(label, rect, ui.Scale, opacity);
                break;
        }
    }

    private static EngineColor Shade(EngineColor color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);

    private static void DrawBox(Rectangle rect, EngineColor color, float radius, float opacity)
    {
        if (color.A * opacity <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0f) Raylib.DrawRectangleRec(rect, ToRay(color, opacity));
        else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shortSide), CornerSegments, ToRay(color, opacity));
    }

    private void DrawLabel(Label label, Rectangle rect, float factor, float opacity)
    {
        var size = label.FontSize * factor;
        if (size < 1f) return;
        _layout.Build(label.Runs, size, rect.Width, fonts.Advance);
        var lineHeight = size * LineSpacing;
        var y = rect.Y + (rect.Height - lineHeight * _layout.Lines.Count) / 2f + (lineHeight - size) / 2f;
        foreach (var line in _layout.Lines)
        {
            var x = label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - line.Width,
                _ => rect.X + (rect.Width - line.Width) / 2f,
            };
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var glyph = _layout.Glyphs[i];
                if (glyph.Codepoint != ' ') fonts.Draw(glyph.Codepoint, new Vector2(x, y), size, ToRay(glyph.Color, opacity));
                x += glyph.Advance;
            }
            y += lineHeight;
        }
    }
}
