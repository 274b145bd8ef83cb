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
            default:
                lock (Unknown)
                {
                    if (Unknown.Add(icon)) Log.Warning($"No icon named '{icon}'; its image is drawn as a plain rectangle.");
                }
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }
}
