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

    // How much darker a button looks while the pointer holds it down, and how much lighter under a hovering pointer.
    private const float PressedShade = 0.8f;
    private const float HoverLight = 0.18f;

    // A pressed button sinks a little; every button casts a soft shadow below it.
    private const float PressedSink = 4f;
    private const float ShadowDrop = 8f;

    // Outline copies of a glyph around it: four diagonal ones close a thin outline at half the cost on a software
    // renderer; a thick one needs all eight, or the copies show as ghosts.
    private const float ThinOutline = 3f;
    private static readonly Vector2[] ThinOutlineDirections = [new(0.8f, 0.8f), new(-0.8f, 0.8f), new(0.8f, -0.8f), new(-0.8f, -0.8f)];
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.707f, 0.707f), new(-0.707f, 0.707f), new(0.707f, -0.707f), new(-0.707f, -0.707f),
    ];

    private readonly TextLayout _layout = new();
    // Made once: a method group passed on each call would be a new delegate every label, every frame.
    private readonly Func<int, float, float> _advance = fonts.Advance;
    private readonly PictureTextures _pictures = new();
    private bool _asciiRequired;

    // Index loops throughout: foreach over the read-only list interfaces would box an enumerator each time.
    public void Draw(World world)
    {
        var ui = world.Ui;
        var widgets = ui.BuildDrawOrder();
        // What lies under a box covering the window cannot be seen: neither drawn nor its glyphs baked.
        var first = Math.Max(0, LastCover(world, widgets));
        for (var i = first; i < widgets.Count; i++)
        {
            if (widgets[i] is Label label) RequireGlyphs(label);
        }
        fonts.Refresh();
        // Hover only without a held pointer: a touch screen has no hover, and a held press shows as pressed.
        var hovered = world.Input.PointerHeld ? null : ui.TopmostInDrawOrder(ui.PointerPosition) as Button;
        for (var i = first; i < widgets.Count; i++) DrawWidget(widgets[i], ui, hovered);
        _pictures.EndFrame();
        // The first frame bakes only its own glyphs, so that it shows sooner; the next bakes all of ASCII.
        if (!_asciiRequired)
        {
            _asciiRequired = true;
            fonts.RequireAscii();
        }
    }

    /// <summary>
    /// Whether an opaque, square-cornered box covers the whole window (a loading screen, say): then nothing of the
    /// scene behind it can be seen, and drawing it would only cost time, on the first frame most of all.
    /// </summary>
    public static bool HidesScene(World world) => LastCover(world, world.Ui.BuildDrawOrder()) >= 0;

    /// <summary>The draw-order index of the last opaque, square-cornered box covering the whole window, or -1.</summary>
    private static int LastCover(World world, IReadOnlyList<Widget> widgets)
    {
        var ui = world.Ui;
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            // A switch statement rather than one making a tuple, whose generic code would be compiled at run time.
            EngineColor color;
            float radius;
            switch (widgets[i])
            {
                case Image { Icon: null } image:
                    color = image.Color;
                    radius = image.CornerRadius;
                    break;
                case Panel panel:
                    color = panel.Color;
                    radius = panel.CornerRadius;
                    break;
                default:
                    continue;
            }
            if (radius > 0f || color.A * widgets[i].EffectiveOpacity < 1f) continue;
            var r = ui.ReferenceToWindow(ui.AreaOf(widgets[i]));
            if (r.X <= 0f && r.Y <= 0f && r.X + r.Width >= world.Screen.Width && r.Y + r.Height >= world.Screen.Height) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        _pictures.Dispose();
        fonts.Dispose();
    }

    private void RequireGlyphs(Label label)
    {
        var runs = label.Runs;
        for (var i = 0; i < runs.Count; i++) fonts.Require(runs[i].Text.Span);
    }

    private void DrawWidget(Widget widget, UiSystem ui, Button? hovered)
    {
        var opacity = widget.EffectiveOpacity;
        if (opacity <= 0f) return;
        var r = ui.ReferenceToWindow(ui.AreaOf(widget));
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (widget)
        {
            case Image { Icon: { } icon } image:
                DrawIcon(icon, rect, ToRay(image.Color, opacity), image.Transform.LocalRotation);
                break;
            case Image image:
                DrawBox(rect, image.Color, image.CornerRadius * ui.Scale, opacity);
                break;
            case Panel panel:
                DrawBox(rect, panel.Color, panel.CornerRadius * ui.Scale, opacity);
                break;
            case Button button:
                DrawButton(button, rect, ui, ReferenceEquals(ui.PressedButton, button), ReferenceEquals(hovered, button), opacity);
                break;
            case Label label:
                DrawLabel(label, rect, ui.Scale, opacity);
                break;
            case Picture { Source: { } source }:
                DrawPicture(_pictures.For(source), source, rect, opacity);
                break;
        }
    }

    // Fitted into the rectangle with its own aspect, centred.
    private static void DrawPicture(Texture2D texture, Wingstep.Engine.Platform.FrameImage source, Rectangle rect, float opacity)
    {
        var scale = MathF.Min(rect.Width / source.Width, rect.Height / source.Height);
        var width = source.Width * scale;
        var height = source.Height * scale;
        var target = new Rectangle(rect.X + (rect.Width - width) / 2f, rect.Y + (rect.Height - height) / 2f, width, height);
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, source.Width, source.Height), target, Vector2.Zero, 0f, ToRay(EngineColor.White, opacity));
    }

    // An icon turns with its object about the axis out of the screen (a shaking gift, a turning burst).
    private static void DrawIcon(string icon, Rectangle rect, Raylib_cs.Color color, Quaternion rotation)
    {
        var degrees = EulerAngles.FromRotation(rotation).Z;
        if (degrees == 0f)
        {
            IconPainter.Draw(icon, rect, color);
            return;
        }
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        IconPainter.Draw(icon, new Rectangle(-rect.Width / 2f, -rect.Height / 2f, rect.Width, rect.Height), color);
        Rlgl.PopMatrix();
    }

    private static void DrawButton(Button button, Rectangle rect, UiSystem ui, bool pressed, bool hovered, float opacity)
    {
        var radius = button.CornerRadius * ui.Scale;
        var color = pressed ? Shade(button.Color, PressedShade) : hovered ? Lighten(button.Color, HoverLight) : button.Color;
        // Only a button with a visible face gets the raised look; a full-screen catcher stays flat.
        if (button.Color.A >= 0.9f && button.CornerRadius > 0f)
        {
            var shadow = rect with { Y = rect.Y + ShadowDrop * ui.Scale };
            DrawBox(shadow, new EngineColor(0f, 0f, 0f, 0.22f), radius, opacity);
            if (pressed) rect = rect with { Y = rect.Y + PressedSink * ui.Scale };
            DrawBox(rect, color, radius, opacity);
            var shine = rect with { X = rect.X + rect.Height * 0.18f, Y = rect.Y + rect.Height * 0.08f, Width = rect.Width - rect.Height * 0.36f, Height = rect.Height * 0.4f };
            DrawBox(shine, new EngineColor(1f, 1f, 1f, 0.16f), MathF.Min(radius, shine.Height / 2f), opacity);
            return;
        }
        DrawBox(rect, color, radius, opacity);
    }

    private static EngineColor Lighten(EngineColor color, float amount) =>
        new(color.R + (1f - color.R) * amount, color.G + (1f - color.G) * amount, color.B + (1f - color.B) * amount, color.A);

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
        var size = label.FontSize * factor * label.LayoutScale.Y;
        if (size < 1f) return;
        _layout.Build(label.Runs, size, rect.Width, _advance);
        var lineHeight = size * LineSpacing;
        var y = rect.Y + (rect.Height - lineHeight * _layout.LineCount) / 2f + (lineHeight - size) / 2f;
        for (var l = 0; l < _layout.LineCount; l++)
        {
            var line = _layout.LineAt(l);
            var x = label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - line.Width,
                _ => rect.X + (rect.Width - line.Width) / 2f,
            };
            if (label.OutlineColor.A > 0f && label.OutlineWidth > 0f) DrawOutline(label, line, x, y, size, factor, opacity);
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var glyph = _layout.GlyphAt(i);
                if (glyph.Codepoint != ' ') fonts.Draw(glyph.Codepoint, new Vector2(x, y), size, ToRay(glyph.Color, opacity));
                x += glyph.Advance;
            }
            y += lineHeight;
        }
    }

    private void DrawOutline(Label label, TextLayout.Line line, float x, float y, float size, float factor, float opacity)
    {
        var width = label.OutlineWidth * factor;
        var color = ToRay(label.OutlineColor, opacity);
        foreach (var direction in width <= ThinOutline ? ThinOutlineDirections : OutlineDirections)
        {
            var penX = x;
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var glyph = _layout.GlyphAt(i);
                if (glyph.Codepoint != ' ') fonts.Draw(glyph.Codepoint, new Vector2(penX, y) + direction * width, size, color);
                penX += glyph.Advance;
            }
        }
    }
}
