using System.Numerics;
using Wingstep.Engine.Rendering;
using static Wingstep.Game.Content.Parts;

namespace Wingstep.Game.Content;

/// <summary>
/// Small propeller aircraft flying along x, wings across the lane, with the kind's colour and a 1/2/3 digit on the
/// wing nearest the camera. Each comes in two facings, nose towards +x and towards -x.
/// </summary>
internal static class PlaneModels
{
    /// <summary>Collider of every plane: fuselage length by wingspan.</summary>
    public static readonly Vector3 ColliderSize = new(2.5f, 0.6f, 2.6f);

    /// <summary>Where the propeller hub sits, in front of the nose, for a plane with its nose towards +x.</summary>
    public const float PropellerX = 1.42f;

    public static Color KindColor(PlaneType kind) => kind switch
    {
        PlaneType.One => Palette.PlaneOne,
        PlaneType.Two => Palette.PlaneTwo,
        _ => Palette.PlaneThree,
    };

    public static Model Build(string name, Color body, int digit, float facing)
    {
        var s = facing;
        var parts = new List<ModelPart>
        {
            Turned(Primitive.Cylinder, new(0f, 0f, 0f), new(0.62f, 2.1f, 0.62f), AboutZ(90f), body),
            Turned(Primitive.Cylinder, new(s * 1.1f, 0f, 0f), new(0.6f, 0.22f, 0.6f), AboutZ(90f), Palette.PlaneTrim),
            Turned(Primitive.Cone, new(s * 1.3f, 0f, 0f), new(0.5f, 0.22f, 0.5f), AboutZ(-s * 90f), Palette.PlaneTrim),
            Turned(Primitive.Cone, new(-s * 1.3f, 0.02f, 0f), new(0.6f, 0.55f, 0.6f), AboutZ(s * 90f), body),
            Turned(Primitive.Cylinder, new(s * 0.3f, 0.26f, 0f), new(0.42f, 0.7f, 0.4f), AboutZ(90f), Palette.Canopy),
            Box(s * 0.15f, -0.02f, 0f, 0.78f, 0.09f, 2.6f, body),
            Box(s * 0.15f, -0.02f, 1.22f, 0.8f, 0.1f, 0.18f, Palette.PlaneTrim),
            Box(s * 0.15f, -0.02f, -1.22f, 0.8f, 0.1f, 0.18f, Palette.PlaneTrim),
            Box(-s * 1.35f, 0.06f, 0f, 0.38f, 0.06f, 1.05f, body),
            Box(-s * 1.38f, 0.36f, 0f, 0.38f, 0.55f, 0.07f, Palette.PlaneTrim),
            Tube(s * 0.15f, 0.035f, -0.72f, 0.66f, 0.03f, Palette.PlaneTrim),
        };
        AddDigit(parts, digit, new Vector3(s * 0.15f, 0.06f, -0.72f));
        return new Model(name, parts);
    }

    /// <summary>Two crossed blades and a hub; spun about x by its object.</summary>
    public static Model Propeller() => new("propeller",
    [
        Box(0f, 0f, 0f, 0.05f, 0.95f, 0.12f, Palette.Propeller),
        Box(0f, 0f, 0f, 0.05f, 0.12f, 0.95f, Palette.Propeller),
        Box(0f, 0f, 0f, 0.12f, 0.16f, 0.16f, Palette.PlaneTrim),
    ]);

    /// <summary>The start plane: larger, orange, no digit.</summary>
    public static Model FirstPlane() => new("firstPlane",
    [
        Turned(Primitive.Cylinder, new(0f, 0f, 0f), new(0.7f, 2.3f, 0.7f), AboutZ(90f), Palette.FirstPlane),
        Ball(1.15f, 0f, 0f, 0.7f, 0.7f, 0.7f, Palette.PlaneTrim),
        Turned(Primitive.Cone, new(-1.42f, 0.02f, 0f), new(0.68f, 0.6f, 0.68f), AboutZ(90f), Palette.FirstPlane),
        Box(0.15f, -0.02f, 0f, 0.9f, 0.1f, 3f, Palette.FirstPlane),
        Box(0.15f, -0.02f, 1.42f, 0.92f, 0.11f, 0.2f, Palette.PlaneTrim),
        Box(0.15f, -0.02f, -1.42f, 0.92f, 0.11f, 0.2f, Palette.PlaneTrim),
        Box(-1.45f, 0.06f, 0f, 0.42f, 0.07f, 1.2f, Palette.FirstPlane),
        Box(-1.48f, 0.4f, 0f, 0.42f, 0.62f, 0.08f, Palette.PlaneTrim),
        Box(1.55f, 0f, 0f, 0.05f, 1.05f, 0.13f, Palette.Propeller),
    ]);

    // A seven-segment digit lying on the wing, read from behind the lane: its top towards +z, its right towards +x.
    private static void AddDigit(List<ModelPart> parts, int digit, Vector3 centre)
    {
        const float w = 0.26f, h = 0.42f, t = 0.07f, y = 0.012f;
        var segments = digit switch
        {
            1 => "bc",
            2 => "abged",
            _ => "abgcd",
        };
        foreach (var segment in segments)
        {
            var (dx, dz, sx, sz) = segment switch
            {
                'a' => (0f, h / 2f, w, t),
                'b' => (w / 2f, h / 4f, t, h / 2f),
                'c' => (w / 2f, -h / 4f, t, h / 2f),
                'd' => (0f, -h / 2f, w, t),
                'e' => (-w / 2f, -h / 4f, t, h / 2f),
                'f' => (-w / 2f, h / 4f, t, h / 2f),
                _ => (0f, 0f, w, t),
            };
            parts.Add(Box(centre.X + dx, centre.Y + y, centre.Z + dz, sx, 0.02f, sz, Palette.Marking));
        }
    }
}
