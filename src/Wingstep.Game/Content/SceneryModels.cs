using Wingstep.Engine.Rendering;
using static Wingstep.Game.Content.Parts;

namespace Wingstep.Game.Content;

/// <summary>Clouds and the land far below the lane, which give the sky its depth.</summary>
internal static class SceneryModels
{
    public const float LandWidth = 2600f;

    /// <summary>A puffy cloud of a few overlapping flattened balls; <paramref name="variant"/> changes its shape.</summary>
    public static Model Cloud(int variant)
    {
        var parts = new List<ModelPart>();
        // Few puffs: each is a sphere, and spheres are the costliest part to draw.
        var puffs = 3 + variant % 2;
        for (var i = 0; i < puffs; i++)
        {
            var x = (i - (puffs - 1) / 2f) * 2.2f;
            var lift = ((i * 7 + variant * 3) % 5) * 0.35f;
            var size = 3.2f + ((i * 5 + variant) % 4) * 0.6f;
            parts.Add(Ball(x, lift, (i % 2) * 0.8f, size, size * 0.62f, size * 0.8f, i == puffs / 2 ? Palette.CloudWhite : Palette.CloudShade));
        }
        return new Model("cloud" + variant, parts);
    }

    /// <summary>
    /// Fields, lakes and woods on land far enough below that it reads as distance, and wide enough that its sides lie
    /// in the fog even in a very wide window.
    /// </summary>
    public static Model Land()
    {
        var parts = new List<ModelPart> { Box(0f, 0f, 0f, LandWidth, 1f, 900f, Palette.FarGround) };
        for (var i = 0; i < 14; i++)
        {
            var x = ((i * 37) % 19 - 9) * 42f;
            var z = ((i * 53) % 17 - 8) * 48f;
            var w = 30f + (i * 11) % 40;
            var d = 24f + (i * 17) % 36;
            var color = (i % 5) switch
            {
                0 => Palette.FarLake,
                1 or 3 => Palette.FarField,
                _ => Color.Lerp(Palette.FarGround, Palette.FarField, 0.5f),
            };
            parts.Add(i % 5 == 0 ? Tube(x, 0.55f, z, w, 0.1f, color) : Box(x, 0.55f, z, w, 0.1f, d, color));
        }
        return new Model("land", parts);
    }
}
