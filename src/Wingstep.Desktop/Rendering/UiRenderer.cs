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
    // Made once: a method group passed on each call would be a new delegate every label, every frame.
    private readonly Func<int, float, float> _advance = fonts.Advance;

    // Index loops throughout: foreach over the read-only list interfaces would box an enumerator each time.
    public void Draw(World world)
    {
        var ui = world.Ui;
        var widgets = ui.BuildDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
        {
            if (widgets[i] is Label label) RequireGlyphs(label);
        }
        fonts.Refresh();
        for (var i = 0; i < widgets.Count; i++) DrawWidget(widgets[i], ui);
    }

    public void Dispose() => fonts.Dispose();

    private void RequireGlyphs(Label label)
    {
        var runs = label.Runs;
        for (var i = 0; i < runs.Count; i++) fonts.Require(runs[i].Text);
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
        _layout.Build(label.Runs, size, rect.Width, _advance);
        var lineHeight = size * LineSpacing;
        var lines = _layout.Lines;
        var y = rect.Y + (rect.Height - lineHeight * lines.Count) / 2f + (lineHeight - size) / 2f;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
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
