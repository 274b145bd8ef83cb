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

    private readonly List<Widget> _visible = [];
    private readonly TextLayout _layout = new();

    public void Draw(World world, UiScale scale)
    {
        _visible.Clear();
        foreach (var root in world.Roots) Collect(root);
        foreach (var widget in _visible)
        {
            if (widget is Label label) RequireGlyphs(label);
        }
        fonts.Refresh();
        foreach (var widget in _visible) DrawWidget(widget, scale);
    }

    public void Dispose() => fonts.Dispose();

    private void Collect(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var component in obj.Components)
        {
            if (component is Widget { IsActiveAndEnabled: true } widget) _visible.Add(widget);
        }
        foreach (var child in obj.Children) Collect(child);
    }

    private void RequireGlyphs(Label label)
    {
        foreach (var run in label.Runs) fonts.Require(run.Text);
    }

    private void DrawWidget(Widget widget, UiScale scale)
    {
        var opacity = widget.EffectiveOpacity;
        if (opacity <= 0f) return;
        var rect = scale.ToWindow(widget.Rect);
        switch (widget)
        {
            case Image image:
                DrawBox(rect, image.Color, image.CornerRadius * scale.Factor, opacity);
                break;
            case Button button:
                DrawBox(rect, button.Color, 0f, opacity);
                break;
            case Label label:
                DrawLabel(label, rect, scale.Factor, opacity);
                break;
        }
    }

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
