using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Rendering;

/// <summary>The named shapes an image can show instead of a filled rectangle, drawn to fit its rectangle.</summary>
internal static class IconPainter
{
    private static readonly HashSet<string> Unknown = [];

    public static void Draw(string icon, Rectangle rect, Raylib_cs.Color color)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        switch (icon)
        {
            case "heart":
                // Two lobes and a point below them, inside a square of the rectangle's shorter side.
                var lobe = size * 0.27f;
                var top = centre.Y - size * 0.18f;
                Raylib.DrawCircleV(new Vector2(centre.X - lobe * 0.95f, top), lobe, color);
                Raylib.DrawCircleV(new Vector2(centre.X + lobe * 0.95f, top), lobe, color);
                Raylib.DrawTriangle(
                    new Vector2(centre.X - lobe * 1.9f, top + lobe * 0.25f),
                    new Vector2(centre.X, centre.Y + size * 0.45f),
                    new Vector2(centre.X + lobe * 1.9f, top + lobe * 0.25f),
                    color);
                break;
            case "circle":
                Raylib.DrawCircleV(centre, size / 2f, color);
                break;
            case "gift":
                DrawGift(centre, size, color);
                break;
            case "sunburst":
                DrawSunburst(centre, size, color);
                break;
            default:
                lock (Unknown)
                {
                    if (Unknown.Add(icon)) Log.Warning($"No icon named '{icon}'; its image is drawn as a plain rectangle.");
                }
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    // A box in the image's colour under a wider lid, a gold ribbon both ways and a bow on top.
    private static void DrawGift(Vector2 centre, float size, Raylib_cs.Color color)
    {
        var ribbon = new Raylib_cs.Color((byte)255, (byte)214, (byte)64, color.A);
        var lidShade = new Raylib_cs.Color((byte)(color.R * 0.85f), (byte)(color.G * 0.85f), (byte)(color.B * 0.85f), color.A);
        var body = new Rectangle(centre.X - size * 0.36f, centre.Y - size * 0.08f, size * 0.72f, size * 0.5f);
        var lid = new Rectangle(centre.X - size * 0.42f, centre.Y - size * 0.24f, size * 0.84f, size * 0.18f);
        Raylib.DrawRectangleRec(body, color);
        Raylib.DrawRectangleRec(lid, lidShade);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - size * 0.06f, lid.Y, size * 0.12f, lid.Height + body.Height), ribbon);
        Raylib.DrawRectangleRec(new Rectangle(lid.X, lid.Y + lid.Height * 0.3f, lid.Width, lid.Height * 0.4f), ribbon);
        var knot = new Vector2(centre.X, lid.Y);
        Raylib.DrawTriangle(knot, new Vector2(knot.X - size * 0.26f, knot.Y - size * 0.2f), new Vector2(knot.X - size * 0.22f, knot.Y + size * 0.02f), ribbon);
        Raylib.DrawTriangle(knot, new Vector2(knot.X + size * 0.22f, knot.Y + size * 0.02f), new Vector2(knot.X + size * 0.26f, knot.Y - size * 0.2f), ribbon);
        Raylib.DrawCircleV(knot, size * 0.06f, ribbon);
    }

    // Rays of light from the centre, every other twelfth of the circle.
    private static void DrawSunburst(Vector2 centre, float size, Raylib_cs.Color color)
    {
        const int rays = 12;
        var radius = size / 2f;
        var half = MathF.PI / rays / 2f;
        for (var i = 0; i < rays; i++)
        {
            var angle = i * 2f * MathF.PI / rays;
            var a = centre + radius * new Vector2(MathF.Cos(angle - half), MathF.Sin(angle - half));
            var b = centre + radius * new Vector2(MathF.Cos(angle + half), MathF.Sin(angle + half));
            // Counter-clockwise as seen on the screen (y down), the order Raylib fills.
            Raylib.DrawTriangle(centre, b, a, color);
        }
        Raylib.DrawCircleV(centre, radius * 0.3f, color);
    }
}
