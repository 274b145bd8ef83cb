/*
 * Assembles eight roster figures from coloured balls, boxes, cones and tubes, each public method
 * making a new part list and a new model on every call, with nothing cached. Placement numbers
 * read as a centre followed by full extents, so a foot centred at y 0.02 and 0.05 high ends almost
 * exactly at y = 0. Most figures fill a list with body parts and then pass it to the shared eye
 * and cheek helpers, which append to it before the model is built from it. Overlap does the
 * modelling: a part shows only where it reaches beyond its neighbours, so small changes in z can
 * bury a detail.
 */
using Wingstep.Engine.Rendering;
using static Wingstep.Game.Content.Parts;

namespace Wingstep.Game.Content;

/// <summary>
/// The looks of the roster, each about 1.1 units tall with its feet at y = 0 and its face towards -z, where the
/// camera looks from.
/// </summary>
internal static class CharacterModels
{
    /// <summary>
    /// Shared by the chick and the penguin for both beak and feet, so a change here recolours all
    /// of these.
    /// </summary>
    private static readonly Color Beak = Color.FromBytes(255, 150, 40);

    public static Model Chick()
    {
        var yellow = Color.FromBytes(255, 214, 64);
        // The cone is turned a quarter circle about X so that it lies along z, sticking out of the
        // face instead of standing upright.
        var parts = new List<ModelPart>
        {
            Ball(0f, 0.45f, 0f, 0.8f, 0.82f, 0.78f, yellow),
            Ball(0f, 0.98f, 0f, 0.14f, 0.2f, 0.14f, yellow),
            Ball(-0.42f, 0.45f, 0.02f, 0.16f, 0.36f, 0.3f, Color.FromBytes(250, 190, 40)),
            Ball(0.42f, 0.45f, 0.02f, 0.16f, 0.36f, 0.3f, Color.FromBytes(250, 190, 40)),
            Turned(Primitive.Cone, new(0f, 0.5f, -0.44f), new(0.16f, 0.18f, 0.16f), AboutX(-90f), Beak),
            Box(-0.14f, 0.02f, -0.05f, 0.12f, 0.05f, 0.22f, Beak),
            Box(0.14f, 0.02f, -0.05f, 0.12f, 0.05f, 0.22f, Beak),
        };
        AddEyes(parts, 0.62f, -0.35f, 0.16f, 0.13f);
        AddCheeks(parts, 0.5f, -0.33f, 0.27f);
        return new Model("Chick", parts);
    }

    public static Model Cat()
    {
        var fur = Color.FromBytes(246, 240, 236);
        var grey = Color.FromBytes(150, 150, 168);
        // The ears take opposite angles about Z, 15 and -15, at opposite x, which makes them
        // mirror images; change both together.
        var parts = new List<ModelPart>
        {
            Ball(0f, 0.32f, 0f, 0.62f, 0.62f, 0.58f, fur),
            Ball(0f, 0.8f, 0f, 0.7f, 0.6f, 0.62f, fur),
            Turned(Primitive.Cone, new(-0.22f, 1.13f, 0f), new(0.22f, 0.28f, 0.16f), AboutZ(15f), grey),
            Turned(Primitive.Cone, new(0.22f, 1.13f, 0f), new(0.22f, 0.28f, 0.16f), AboutZ(-15f), grey),
            Ball(0f, 0.74f, -0.31f, 0.08f, 0.06f, 0.05f, Color.FromBytes(255, 120, 150)),
            Turned(Primitive.Cylinder, new(0.3f, 0.42f, 0.25f), new(0.1f, 0.55f, 0.1f), AboutX(-40f), grey),
            Box(0f, 0.95f, -0.28f, 0.12f, 0.04f, 0.04f, grey),
        };
        AddEyes(parts, 0.84f, -0.27f, 0.15f, 0.12f);
        AddCheeks(parts, 0.72f, -0.26f, 0.24f);
        return new Model("Cat", parts);
    }

    public static Model Robot()
    {
        var steel = Color.FromBytes(176, 190, 206);
        var dark = Color.FromBytes(80, 92, 110);
        var glow = Color.FromBytes(90, 230, 255);
        // No helper adds to this figure, so its parts go straight to the model, and the glowing
        // boxes serve as its face. They are layered in z: the head's front is at -0.28, the dark
        // screen reaches -0.295 and the glow -0.31, so each layer stands 0.015 clear of the one
        // behind.
        return new Model("Robot",
        [
            Box(0f, 0.32f, 0f, 0.62f, 0.55f, 0.5f, steel),
            Box(0f, 0.34f, -0.26f, 0.3f, 0.22f, 0.03f, Color.FromBytes(255, 120, 90)),
            Box(0f, 0.82f, 0f, 0.7f, 0.5f, 0.56f, steel),
            Box(0f, 0.82f, -0.285f, 0.58f, 0.34f, 0.02f, dark),
            Box(-0.14f, 0.86f, -0.3f, 0.12f, 0.1f, 0.02f, glow),
            Box(0.14f, 0.86f, -0.3f, 0.12f, 0.1f, 0.02f, glow),
            Box(0f, 0.74f, -0.3f, 0.2f, 0.04f, 0.02f, glow),
            Tube(0f, 1.15f, 0f, 0.05f, 0.2f, dark),
            Ball(0f, 1.27f, 0f, 0.12f, 0.12f, 0.12f, Color.FromBytes(255, 90, 90)),
            Box(-0.38f, 0.36f, 0f, 0.12f, 0.4f, 0.14f, dark),
            Box(0.38f, 0.36f, 0f, 0.12f, 0.4f, 0.14f, dark),
            Box(-0.14f, 0.03f, 0f, 0.18f, 0.1f, 0.26f, dark),
            Box(0.14f, 0.03f, 0f, 0.18f, 0.1f, 0.26f, dark),
        ]);
    }

    public static Model Frog()
    {
        var green = Color.FromBytes(110, 210, 90);
        var belly = Color.FromBytes(210, 245, 170);
        // The two upper balls are sockets for the eyes, so their x of 0.22 has to match the
        // spacing passed to the eye helper below.
        var parts = new List<ModelPart>
        {
            Ball(0f, 0.36f, 0f, 0.86f, 0.7f, 0.74f, green),
            Ball(0f, 0.32f, -0.2f, 0.6f, 0.5f, 0.4f, belly),
            Ball(-0.22f, 0.76f, -0.05f, 0.3f, 0.3f, 0.3f, green),
            Ball(0.22f, 0.76f, -0.05f, 0.3f, 0.3f, 0.3f, green),
            Box(0f, 0.5f, -0.36f, 0.3f, 0.03f, 0.03f, Palette.Ink),
            Ball(-0.3f, 0.04f, -0.12f, 0.26f, 0.08f, 0.3f, green),
            Ball(0.3f, 0.04f, -0.12f, 0.26f, 0.08f, 0.3f, green),
        };
        AddEyes(parts, 0.8f, -0.17f, 0.22f, 0.16f);
        AddCheeks(parts, 0.56f, -0.34f, 0.3f);
        return new Model("Frog", parts);
    }

    public static Model Penguin()
    {
        var black = Color.FromBytes(44, 52, 74);
        var white = Color.FromBytes(250, 250, 252);
        // The white ball is smaller than the black body but shifted forward: its front reaches
        // -0.36 against the body's -0.33, so it shows as a belly and stays hidden from behind.
        var parts = new List<ModelPart>
        {
            Ball(0f, 0.5f, 0f, 0.72f, 0.98f, 0.66f, black),
            Ball(0f, 0.45f, -0.14f, 0.54f, 0.78f, 0.44f, white),
            Ball(-0.38f, 0.5f, 0f, 0.14f, 0.48f, 0.28f, black),
            Ball(0.38f, 0.5f, 0f, 0.14f, 0.48f, 0.28f, black),
            Turned(Primitive.Cone, new(0f, 0.68f, -0.4f), new(0.14f, 0.16f, 0.14f), AboutX(-90f), Beak),
            Box(-0.13f, 0.02f, -0.06f, 0.16f, 0.05f, 0.24f, Beak),
            Box(0.13f, 0.02f, -0.06f, 0.16f, 0.05f, 0.24f, Beak),
        };
        AddEyes(parts, 0.8f, -0.33f, 0.13f, 0.11f);
        AddCheeks(parts, 0.66f, -0.34f, 0.22f);
        return new Model("Penguin", parts);
    }

    public static Model Fox()
    {
        var orange = Color.FromBytes(255, 128, 50);
        var cream = Color.FromBytes(255, 240, 220);
        // The nose is centred at z -0.37, exactly where the muzzle ball ends (-0.22 - 0.15), so
        // half of its depth stands out. The cream ball at the end of the tail has coordinates of
        // its own and must be moved along with the tail.
        var parts = new List<ModelPart>
        {
            Ball(0f, 0.33f, 0f, 0.6f, 0.64f, 0.58f, orange),
            Ball(0f, 0.3f, -0.16f, 0.36f, 0.44f, 0.3f, cream),
            Ball(0f, 0.82f, 0f, 0.7f, 0.58f, 0.6f, orange),
            Ball(0f, 0.74f, -0.22f, 0.36f, 0.28f, 0.3f, cream),
            Ball(0f, 0.77f, -0.37f, 0.08f, 0.07f, 0.06f, Palette.Ink),
            Turned(Primitive.Cone, new(-0.23f, 1.17f, 0f), new(0.22f, 0.34f, 0.14f), AboutZ(12f), orange),
            Turned(Primitive.Cone, new(0.23f, 1.17f, 0f), new(0.22f, 0.34f, 0.14f), AboutZ(-12f), orange),
            Turned(Primitive.Sphere, new(0.32f, 0.36f, 0.3f), new(0.26f, 0.62f, 0.26f), AboutX(-45f), orange),
            Ball(0.43f, 0.58f, 0.52f, 0.18f, 0.2f, 0.18f, cream),
        };
        AddEyes(parts, 0.88f, -0.27f, 0.15f, 0.11f);
        return new Model("Fox", parts);
    }

    public static Model Panda()
    {
        var white = Color.FromBytes(250, 250, 250);
        var black = Color.FromBytes(40, 40, 48);
        // The black band is 0.02 wider and deeper than the white body, which lets it show all the
        // way round.
        var parts = new List<ModelPart>
        {
            Ball(0f, 0.34f, 0f, 0.72f, 0.68f, 0.64f, white),
            Box(0f, 0.4f, 0f, 0.74f, 0.18f, 0.66f, black),
            Ball(0f, 0.86f, 0f, 0.72f, 0.62f, 0.62f, white),
            Ball(-0.25f, 1.14f, 0.02f, 0.2f, 0.2f, 0.14f, black),
            Ball(0.25f, 1.14f, 0.02f, 0.2f, 0.2f, 0.14f, black),
            Turned(Primitive.Sphere, new(-0.15f, 0.88f, -0.26f), new(0.2f, 0.24f, 0.08f), AboutZ(-30f), black),
            Turned(Primitive.Sphere, new(0.15f, 0.88f, -0.26f), new(0.2f, 0.24f, 0.08f), AboutZ(30f), black),
            Ball(0f, 0.76f, -0.3f, 0.1f, 0.07f, 0.06f, black),
        };
        // The spacing repeats the x of the dark patches, and the size of 0.07 is the smallest in
        // the roster, so that the 0.2 wide patches remain visible around the eyes.
        AddEyes(parts, 0.9f, -0.3f, 0.15f, 0.07f);
        AddCheeks(parts, 0.74f, -0.28f, 0.24f);
        return new Model("Panda", parts);
    }

    public static Model Astronaut()
    {
        var suit = Color.FromBytes(244, 246, 250);
        var visor = Color.FromBytes(60, 110, 190);
        var accent = Color.FromBytes(255, 110, 80);
        var parts = new List<ModelPart>
        {
            Box(0f, 0.33f, 0f, 0.6f, 0.58f, 0.5f, suit),
            Box(0f, 0.4f, 0.3f, 0.44f, 0.46f, 0.16f, Color.FromBytes(200, 206, 220)),
            Box(0f, 0.42f, -0.26f, 0.22f, 0.14f, 0.03f, accent),
            Ball(0f, 0.85f, 0f, 0.74f, 0.7f, 0.7f, suit),
            Ball(0f, 0.86f, -0.2f, 0.56f, 0.44f, 0.36f, visor),
            Ball(-0.12f, 0.94f, -0.37f, 0.12f, 0.08f, 0.03f, Color.FromBytes(200, 230, 255)),
            Box(-0.14f, 0.04f, 0f, 0.2f, 0.1f, 0.28f, accent),
            Box(0.14f, 0.04f, 0f, 0.2f, 0.1f, 0.28f, accent),
        };
        // The visor's front is at z -0.38 on its centre line but curves back towards the sides, so
        // eyes centred at -0.37 and 0.12 to each side stand out from it.
        AddEyes(parts, 0.86f, -0.37f, 0.12f, 0.1f);
        return new Model("Astronaut", parts);
    }

    // Two round eyes with dark pupils and a glint; z is the front of the face.
    private static void AddEyes(List<ModelPart> parts, float y, float z, float spacing, float size)
    {
        // The step of 2 goes from -1 straight to 1, giving one pass for each eye.
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * spacing;
            // Depths scale with size, so the layers keep their order at any eye size: the white
            // ends 0.25 sizes in front of z, the pupil 0.35 (0.2 + 0.15) and the glint 0.38 (0.33
            // + 0.05). For the chick, with size 0.13 and z -0.35, that is about -0.383, -0.396 and
            // -0.399.
            parts.Add(Ball(x, y, z, size, size * 1.15f, size * 0.5f, Palette.EyeWhite));
            parts.Add(Ball(x, y - size * 0.05f, z - size * 0.2f, size * 0.62f, size * 0.72f, size * 0.3f, Palette.Ink));
            // The x shift is not multiplied by side, so both glints sit towards -x, as if lit from
            // one direction, rather than mirroring each other.
            parts.Add(Ball(x - size * 0.15f, y + size * 0.18f, z - size * 0.33f, size * 0.22f, size * 0.22f, size * 0.1f, Palette.EyeWhite));
        }
    }

    /// <summary>
    /// Only the position varies between figures; the size is fixed, so the blush does not grow with
    /// a larger face. The z given is the centre, and the spot reaches 0.02 further forward.
    /// </summary>
    private static void AddCheeks(List<ModelPart> parts, float y, float z, float spacing)
    {
        parts.Add(Ball(-spacing, y, z, 0.12f, 0.07f, 0.04f, Palette.Blush));
        parts.Add(Ball(spacing, y, z, 0.12f, 0.07f, 0.04f, Palette.Blush));
    }
}
