/*
 * Paints a named icon inside an image's rectangle. Draw reduces the rectangle to a centre and the
 * length of its shorter side, then picks a painter by name; the painters place Raylib shapes at
 * fractions of that length, so icons scale with the rectangle. Screen y grows downwards, so a
 * negative y offset is above the centre. Later shapes cover earlier ones, which makes the order of
 * calls inside a painter part of the picture. The only state kept between calls is the set of
 * unknown names already reported.
 */
using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// The named shapes an image can show instead of a filled rectangle, drawn from primitives to fit a square of the
/// rectangle's shorter side. Details use lighter and darker shades of the image's colour.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Names already warned about. An image is drawn again and again, so without this set a
    /// misspelt name would fill the log. The set lasts as long as the process and is only touched
    /// under its own lock.
    /// </summary>
    private static readonly HashSet<string> Unknown = [];

    public static void Draw(string icon, Rectangle rect, Color color)
    {
        // A 200 by 100 rectangle at the origin gives s = 100 and c = (100, 50), so the icon sits
        // in the middle with free space left and right.
        var s = MathF.Min(rect.Width, rect.Height);
        var c = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        // The match is exact and case-sensitive: "Heart" would end in the default branch.
        switch (icon)
        {
            case "heart": Heart(c, s, color); break;
            case "circle": Raylib.DrawCircleV(c, s / 2f, color); break;
            case "gem": Gem(c, s, color); break;
            case "coin": Coin(c, s, color); break;
            case "gear": Gear(c, s, color); break;
            case "speaker": Speaker(c, s, color, on: true); break;
            case "speaker-off": Speaker(c, s, color, on: false); break;
            case "music": Music(c, s, color); break;
            case "trophy": Trophy(c, s, color); break;
            // Star takes a radius, not a side length, hence half of s.
            case "star": Star(c, s * 0.5f, color); break;
            case "medal": Medal(c, s, color); break;
            case "play": Triangle(c + new Vector2(-s * 0.28f, -s * 0.36f), c + new Vector2(-s * 0.28f, s * 0.36f), c + new Vector2(s * 0.36f, 0f), color); break;
            case "restart": Restart(c, s, color); break;
            case "home": Home(c, s, color); break;
            case "plus": Plus(c, s, color); break;
            // Cross takes half its extent, so this one is 0.6 of s across before the line
            // thickness is added.
            case "close": Cross(c, s * 0.3f, s * 0.13f, color); break;
            case "person": Person(c, s, color); break;
            case "bird": Bird(c, s, color); break;
            case "thumb": Thumb(c, s, color); break;
            case "gift": Gift(c, s, color); break;
            case "sunburst": Sunburst(c, s, color); break;
            default:
                lock (Unknown)
                {
                    // Add returns false for a name already in the set, so the warning appears once
                    // per name.
                    if (Unknown.Add(icon)) Log.Warning($"No icon named '{icon}'; its image is drawn as a plain rectangle.");
                }
                // The fallback fills the whole rectangle, not just the centred square the icons
                // use.
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    // Raylib fills a triangle only when its corners go one way round; drawing both ways fills it either way.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Only the call with the accepted winding leaves pixels, so a translucent colour is not
        // blended twice.
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// Darkens by scaling the channels and keeps alpha. The factor has to stay within 0 to 1 for
    /// the results to fit a byte; the cast drops the fraction, so 255 at 0.75 gives 191.
    /// </summary>
    private static Color Shade(Color color, float factor) =>
        new((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), color.A);

    /// <summary>
    /// Moves each channel the given part of the way to 255 and keeps alpha: 200 at 0.5 becomes 227.
    /// White stays white, so highlights made with it vanish on a white icon.
    /// </summary>
    private static Color Light(Color color, float amount) =>
        new((byte)(color.R + (255 - color.R) * amount), (byte)(color.G + (255 - color.G) * amount), (byte)(color.B + (255 - color.B) * amount), color.A);

    private static void Heart(Vector2 c, float s, Color color)
    {
        var lobe = s * 0.27f;
        var top = c.Y - s * 0.18f;
        // The lobe centres lie 0.95 of a radius from the middle, so the two circles overlap there
        // and leave no gap.
        Raylib.DrawCircleV(new Vector2(c.X - lobe * 0.95f, top), lobe, color);
        Raylib.DrawCircleV(new Vector2(c.X + lobe * 0.95f, top), lobe, color);
        // The upper corners fall about 0.98 of a radius from the lobe centres, just inside the
        // circles, so the outline runs from curve to edge without a step.
        Triangle(new Vector2(c.X - lobe * 1.9f, top + lobe * 0.25f), new Vector2(c.X, c.Y + s * 0.45f), new Vector2(c.X + lobe * 1.9f, top + lobe * 0.25f), color);
        Raylib.DrawCircleV(new Vector2(c.X - lobe * 1.1f, top - lobe * 0.2f), lobe * 0.3f, Light(color, 0.5f));
    }

    private static void Gem(Vector2 c, float s, Color color)
    {
        var w = s * 0.46f;
        var top = c.Y - s * 0.3f;
        var girdle = c.Y - s * 0.08f;
        var tip = new Vector2(c.X, c.Y + s * 0.42f);
        var tl = new Vector2(c.X - w * 0.55f, top);
        var tr = new Vector2(c.X + w * 0.55f, top);
        var gl = new Vector2(c.X - w, girdle);
        var gr = new Vector2(c.X + w, girdle);
        // The crown is a four-sided shape split along the diagonal from tl to gr; both halves need
        // the same shade or the split would show.
        Triangle(tl, tr, gr, Light(color, 0.35f));
        Triangle(tl, gr, gl, Light(color, 0.35f));
        Triangle(gl, gr, tip, color);
        // Painted over the right half of the lower part, so it must follow the full triangle
        // above.
        Triangle(new Vector2(c.X, girdle), gr, tip, Shade(color, 0.78f));
        Triangle(tl, new Vector2(c.X, top), new Vector2(c.X - w * 0.4f, girdle), Light(color, 0.7f));
    }

    private static void Coin(Vector2 c, float s, Color color)
    {
        // This darker disc sits 0.04 of s lower and is drawn first, so only a thin crescent shows
        // below the face, as the coin's edge.
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.04f), s * 0.45f, Shade(color, 0.7f));
        Raylib.DrawCircleV(c, s * 0.45f, color);
        // The rim and the mark are darker than the face, so a coin drawn in white still reads as a coin.
        Raylib.DrawRing(c, s * 0.3f, s * 0.36f, 0f, 360f, 32, Shade(color, 0.72f));
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.05f, c.Y - s * 0.18f, s * 0.1f, s * 0.36f), Shade(color, 0.72f));
    }

    private static void Gear(Vector2 c, float s, Color color)
    {
        for (var i = 0; i < 8; i++)
        {
            // Each bar passes through the centre and forms two opposite teeth, so bars i and i + 4
            // cover the same place.
            var tooth = new Rectangle(c.X, c.Y, s * 0.24f, s * 0.96f);
            // The origin is half the bar's size, which makes it turn about its own middle, placed
            // at c. With any other origin the teeth would be off centre.
            Raylib.DrawRectanglePro(tooth, new Vector2(s * 0.12f, s * 0.48f), i * 45f, color);
        }
        Raylib.DrawCircleV(c, s * 0.32f, color);
        // The hole is a dark disc, not a real opening: the background does not show through.
        Raylib.DrawCircleV(c, s * 0.13f, Shade(color, 0.35f));
    }

    private static void Speaker(Vector2 c, float s, Color color, bool on)
    {
        // Starting at -0.38 of s leaves room on the right: the outer wave ends at -0.38 + 0.42 +
        // 0.34 = 0.38, so the whole icon is balanced about the centre.
        var left = c.X - s * 0.38f;
        Raylib.DrawRectangleRec(new Rectangle(left, c.Y - s * 0.13f, s * 0.2f, s * 0.26f), color);
        // The cone is a four-sided shape cut into two triangles along one diagonal, so they share
        // two corners; move those in both calls.
        Triangle(new Vector2(left + s * 0.12f, c.Y - s * 0.13f), new Vector2(left + s * 0.4f, c.Y - s * 0.36f), new Vector2(left + s * 0.4f, c.Y + s * 0.36f), color);
        Triangle(new Vector2(left + s * 0.12f, c.Y - s * 0.13f), new Vector2(left + s * 0.4f, c.Y + s * 0.36f), new Vector2(left + s * 0.12f, c.Y + s * 0.13f), color);
        var wave = new Vector2(left + s * 0.42f, c.Y);
        if (on)
        {
            // Zero degrees points right, so -50 to 50 opens the arcs evenly away from the cone.
            Raylib.DrawRing(wave, s * 0.14f, s * 0.2f, -50f, 50f, 16, color);
            Raylib.DrawRing(wave, s * 0.28f, s * 0.34f, -50f, 50f, 16, color);
        }
        else
        {
            // Centred at 0.24 of s with half extent 0.14, the cross reaches the same 0.38 as the
            // outer wave.
            Cross(wave + new Vector2(s * 0.2f, 0f), s * 0.14f, s * 0.07f, color);
        }
    }

    private static void Music(Vector2 c, float s, Color color)
    {
        var stemLeft = c.X - s * 0.04f;
        // The ellipse's centre is cut to whole pixels while the stem keeps its fractions; the head
        // reaches 0.05 of s into the stem, which helps hide the difference.
        Raylib.DrawEllipse((int)(c.X - s * 0.16f), (int)(c.Y + s * 0.26f), s * 0.17f, s * 0.13f, color);
        Raylib.DrawRectangleRec(new Rectangle(stemLeft, c.Y - s * 0.4f, s * 0.08f, s * 0.66f), color);
        Triangle(new Vector2(stemLeft, c.Y - s * 0.4f), new Vector2(c.X + s * 0.3f, c.Y - s * 0.2f), new Vector2(stemLeft, c.Y - s * 0.12f), color);
    }

    private static void Trophy(Vector2 c, float s, Color color)
    {
        // The handles are centred on the cup's sides, so their inner halves merge into the cup and
        // only the outer halves stand out.
        Raylib.DrawRing(new Vector2(c.X - s * 0.26f, c.Y - s * 0.16f), s * 0.09f, s * 0.15f, 0f, 360f, 20, color);
        Raylib.DrawRing(new Vector2(c.X + s * 0.26f, c.Y - s * 0.16f), s * 0.09f, s * 0.15f, 0f, 360f, 20, color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.26f, c.Y - s * 0.4f, s * 0.52f, s * 0.2f), color);
        // With y downwards, 0 to 180 degrees is the lower half of the disc: the round bottom under
        // the rectangle, with the same half width of 0.26.
        Raylib.DrawCircleSector(new Vector2(c.X, c.Y - s * 0.2f), s * 0.26f, 0f, 180f, 20, color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.05f, c.Y + s * 0.04f, s * 0.1f, s * 0.2f), color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.22f, c.Y + s * 0.24f, s * 0.44f, s * 0.14f), 0.4f, 4, color);
        Star(new Vector2(c.X, c.Y - s * 0.22f), s * 0.1f, Light(color, 0.55f));
    }

    private static void Star(Vector2 c, float radius, Color color)
    {
        var inner = radius * 0.45f;
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 36, so even points are tips and odd
            // ones are notches at 0.45 of the radius.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? radius : inner;
            points[i] = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        // A fan from the centre fills the notched outline correctly, because the centre sees all
        // of it; the modulo joins point 9 back to point 0.
        for (var i = 0; i < 10; i++) Triangle(c, points[i], points[(i + 1) % 10], color);
    }

    private static void Medal(Vector2 c, float s, Color color)
    {
        var ribbon = Shade(color, 0.75f);
        // The two strips cross over the middle, and their pointed ends lie inside the disc drawn
        // afterwards, which hides them.
        Triangle(new Vector2(c.X - s * 0.3f, c.Y - s * 0.45f), new Vector2(c.X - s * 0.08f, c.Y - s * 0.45f), new Vector2(c.X + s * 0.06f, c.Y), ribbon);
        Triangle(new Vector2(c.X + s * 0.3f, c.Y - s * 0.45f), new Vector2(c.X + s * 0.08f, c.Y - s * 0.45f), new Vector2(c.X - s * 0.06f, c.Y), ribbon);
        Raylib.DrawCircleV(new Vector2(c.X, c.Y + s * 0.14f), s * 0.3f, color);
        Star(new Vector2(c.X, c.Y + s * 0.14f), s * 0.17f, Shade(color, 0.6f));
    }

    private static void Restart(Vector2 c, float s, Color color)
    {
        // The arc leaves an 80 degree gap facing right, from 320 round to 40 degrees.
        Raylib.DrawRing(c, s * 0.24f, s * 0.34f, 40f, 320f, 32, color);
        // The arc's 40 degree end, at 0.29 of s, midway between the ring's radii of 0.24 and 0.34.
        // Change it together with the ring or the arrowhead comes loose.
        var end = c + new Vector2(MathF.Cos(40f * MathF.PI / 180f), MathF.Sin(40f * MathF.PI / 180f)) * s * 0.29f;
        Triangle(end + new Vector2(-s * 0.2f, -s * 0.02f), end + new Vector2(s * 0.14f, -s * 0.1f), end + new Vector2(s * 0.02f, s * 0.2f), color);
    }

    private static void Home(Vector2 c, float s, Color color)
    {
        Triangle(new Vector2(c.X - s * 0.44f, c.Y - s * 0.02f), new Vector2(c.X, c.Y - s * 0.42f), new Vector2(c.X + s * 0.44f, c.Y - s * 0.02f), color);
        // The walls begin 0.02 of s above the roof's lower edge, so no seam shows between them.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.3f, c.Y - s * 0.04f, s * 0.6f, s * 0.42f), color);
        // The door's bottom, 0.12 + 0.26 = 0.38, matches the walls' bottom, -0.04 + 0.42.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.08f, c.Y + s * 0.12f, s * 0.16f, s * 0.26f), Shade(color, 0.55f));
    }

    private static void Plus(Vector2 c, float s, Color color)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.08f, s * 0.68f, s * 0.16f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.08f, c.Y - s * 0.34f, s * 0.16f, s * 0.68f), color);
    }

    /// <summary>
    /// Half is measured from the centre along x and y to the line ends, so the strokes are longer
    /// than 2 * half by the diagonal.
    /// </summary>
    private static void Cross(Vector2 c, float half, float thickness, Color color)
    {
        Raylib.DrawLineEx(c + new Vector2(-half, -half), c + new Vector2(half, half), thickness, color);
        Raylib.DrawLineEx(c + new Vector2(-half, half), c + new Vector2(half, -half), thickness, color);
    }

    private static void Person(Vector2 c, float s, Color color)
    {
        Raylib.DrawCircleV(new Vector2(c.X, c.Y - s * 0.18f), s * 0.2f, color);
        // 180 to 360 degrees is the upper half of the disc. Its top is at 0.06 of s and the head
        // ends at 0.02, which keeps a narrow gap as the neck.
        Raylib.DrawCircleSector(new Vector2(c.X, c.Y + s * 0.42f), s * 0.36f, 180f, 360f, 24, color);
    }

    private static void Bird(Vector2 c, float s, Color color)
    {
        Raylib.DrawCircleV(new Vector2(c.X - s * 0.04f, c.Y + s * 0.04f), s * 0.26f, color);
        Raylib.DrawCircleV(new Vector2(c.X + s * 0.2f, c.Y - s * 0.18f), s * 0.14f, color);
        // The beak's base corners lie inside the head's circle, so it joins without a gap.
        Triangle(new Vector2(c.X + s * 0.3f, c.Y - s * 0.24f), new Vector2(c.X + s * 0.46f, c.Y - s * 0.16f), new Vector2(c.X + s * 0.3f, c.Y - s * 0.1f), color);
        // The wing comes last and lighter, otherwise it would not stand out against the body.
        Triangle(new Vector2(c.X - s * 0.2f, c.Y - s * 0.06f), new Vector2(c.X - s * 0.46f, c.Y - s * 0.32f), new Vector2(c.X - s * 0.1f, c.Y + s * 0.12f), Light(color, 0.3f));
    }

    private static void Thumb(Vector2 c, float s, Color color)
    {
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.18f, c.Y - s * 0.1f, s * 0.5f, s * 0.46f), 0.35f, 6, color);
        // The cuff ends at -0.24 of s and the palm begins at -0.18; that gap is what separates
        // them, as both have one colour.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.4f, c.Y - s * 0.06f, s * 0.16f, s * 0.42f), color);
        // Reaches 0.08 of s into the palm, so its rounded lower end is hidden.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.1f, c.Y - s * 0.42f, s * 0.18f, s * 0.4f), 0.6f, 6, color);
    }

    // A box in the image's colour under a darker, wider lid, a gold ribbon both ways and a bow on top.
    private static void Gift(Vector2 c, float s, Color color)
    {
        // The gold is fixed, but alpha comes from the image, so the ribbon fades together with the
        // box.
        var ribbon = new Color((byte)255, (byte)214, (byte)64, color.A);
        var body = new Rectangle(c.X - s * 0.36f, c.Y - s * 0.08f, s * 0.72f, s * 0.5f);
        var lid = new Rectangle(c.X - s * 0.42f, c.Y - s * 0.24f, s * 0.84f, s * 0.18f);
        Raylib.DrawRectangleRec(body, color);
        Raylib.DrawRectangleRec(lid, Shade(color, 0.85f));
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.06f, lid.Y, s * 0.12f, lid.Height + body.Height), ribbon);
        // Starting 0.3 of the way down and 0.4 high, the band lies in the middle of the lid.
        Raylib.DrawRectangleRec(new Rectangle(lid.X, lid.Y + lid.Height * 0.3f, lid.Width, lid.Height * 0.4f), ribbon);
        var knot = new Vector2(c.X, lid.Y);
        Triangle(knot, new Vector2(knot.X - s * 0.26f, knot.Y - s * 0.2f), new Vector2(knot.X - s * 0.22f, knot.Y + s * 0.02f), ribbon);
        Triangle(knot, new Vector2(knot.X + s * 0.22f, knot.Y + s * 0.02f), new Vector2(knot.X + s * 0.26f, knot.Y - s * 0.2f), ribbon);
        // Drawn last to cover the point where both loops of the bow meet.
        Raylib.DrawCircleV(knot, s * 0.06f, ribbon);
    }

    // Rays of light from the centre, every other twenty-fourth of the circle.
    private static void Sunburst(Vector2 c, float s, Color color)
    {
        const int rays = 12;
        var radius = s / 2f;
        // Half a ray's width: 180 / 12 / 2 = 7.5 degrees. Rays are 30 degrees apart, so ray 1
        // covers 22.5 to 37.5 and the gaps are as wide as the rays.
        var half = MathF.PI / rays / 2f;
        for (var i = 0; i < rays; i++)
        {
            var angle = i * 2f * MathF.PI / rays;
            Triangle(c, c + radius * new Vector2(MathF.Cos(angle - half), MathF.Sin(angle - half)), c + radius * new Vector2(MathF.Cos(angle + half), MathF.Sin(angle + half)), color);
        }
        // Covers the narrow inner ends of the rays with a solid core.
        Raylib.DrawCircleV(c, radius * 0.3f, color);
    }
}
