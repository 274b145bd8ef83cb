/*
 * Builds a small interactive scene: a camera, a ground slab, four boxes, and a canvas with two
 * labels and a button. Build is the entry point, called with the world to fill; it makes the boxes
 * first because BuildUi needs the purple box's particle burst for the button's listener. AddBox
 * and AddWidget hold the set-up shared by boxes and widgets, and Blip computes the button's sound.
 * The colours also serve the box benchmark, so changing one changes both scenes.
 */
using System.Numerics;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.WindowBench;

/// <summary>
/// A small scene of the engine alone: lit boxes under a sky, a title and a button
/// that changes it, throws sparks off the purple box and blips. The smoke test looks for these colours in a screenshot.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// The colours must stay declared above Boxes: static initializers run in textual order, and
    /// Boxes copies their values.
    /// </summary>
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);
    public static readonly Color Red = new(0.90f, 0.20f, 0.18f);
    public static readonly Color Yellow = new(0.98f, 0.80f, 0.12f);
    public static readonly Color Green = new(0.18f, 0.72f, 0.30f);
    public static readonly Color Purple = new(0.55f, 0.28f, 0.85f);
    public static readonly Color Ground = new(0.93f, 0.94f, 0.96f);

    /// <summary>The boxes by name with their colour, for tests that look for them on screen.</summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> Boxes =
    [
        ("Red box", Red),
        ("Yellow box", Yellow),
        ("Green box", Green),
        ("Purple box", Purple),
    ];

    public static void Build(World world)
    {
        var cameraObject = world.Create("Camera", new Vector3(0f, 5.5f, -6f));
        // A positive turn about X tips the +Z direction downwards, towards the boxes: from height
        // 5.5 at 32 degrees the line of sight meets the ground near z = 2.8.
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 32f * MathF.PI / 180f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Sky;

        var cube = new Model("Box", [new ModelPart(Primitive.Cube, Vector3.Zero, Vector3.One)]);
        // Centred at -0.15 and 0.3 thick, the slab has its top at y = 0. The boxes stand on it
        // because their centre height is half their scale, such as 0.9 for 1.8.
        AddBox(world, cube, "Ground", new Vector3(0f, -0.15f, 2f), new Vector3(9f, 0.3f, 17f), Ground);
        // Names and colours here must match the entries in Boxes. This spinner keeps its default
        // 30 degrees per second; the yellow box turns the other way.
        AddBox(world, cube, "Red box", new Vector3(-2.2f, 0.6f, 3f), new Vector3(1.2f), Red).AddComponent<Spinner>();
        AddBox(world, cube, "Yellow box", new Vector3(0f, 0.9f, 5.5f), new Vector3(1.8f), Yellow).AddComponent<Spinner>().DegreesPerSecond = -20f;
        AddBox(world, cube, "Green box", new Vector3(2.2f, 0.6f, 3f), new Vector3(1.2f), Green);
        var purple = AddBox(world, cube, "Purple box", new Vector3(0f, 0.4f, 1.2f), new Vector3(0.8f), Purple);
        purple.AddComponent<Spinner>().DegreesPerSecond = 45f;
        var sparks = purple.AddComponent<ParticleBurst>();
        sparks.Count = 40;
        sparks.Lifetime = 1.5f;

        BuildUi(world, sparks);
    }

    /// <summary>
    /// Returns the object so that the caller can add further components. Size comes from the
    /// transform's scale, which lets one model serve boxes of different sizes.
    /// </summary>
    private static GameObject AddBox(World world, Model model, string name, Vector3 position, Vector3 scale, Color color)
    {
        var box = world.Create(name, position);
        box.Transform.LocalScale = scale;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Model = model;
        renderer.Material.Color = color;
        return box;
    }

    private static void BuildUi(World world, ParticleBurst sparks)
    {
        var canvas = world.Create("Canvas");
        canvas.AddComponent<UiCanvas>();

        var title = AddWidget<Label>(canvas, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1000f, 200f));
        title.Text = "Wing<color=#FFD23F>step</color>";
        title.FontSize = 140f;

        var subtitle = AddWidget<Label>(canvas, "Subtitle", new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(1000f, 90f));
        subtitle.Text = "Tap to jump · 轻点跳跃";
        subtitle.FontSize = 54f;
        subtitle.Color = new Color(0.1f, 0.2f, 0.35f);

        var button = AddWidget<Button>(canvas, "Button", new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(560f, 170f));
        button.Color = new Color(0.12f, 0.22f, 0.40f, 0.9f);
        // The caption is a child of the button and stretches with it, so it needs none of the
        // placement that AddWidget sets.
        var caption = button.GameObject.CreateChild("Caption").AddComponent<Label>();
        caption.Stretch = true;
        caption.Text = "Tap me";
        caption.FontSize = 64f;

        var speaker = canvas.AddComponent<AudioSource>();
        var blip = Blip();
        // Captured by the listener, so the count lasts between taps and starts at zero whenever
        // the scene is built. The increment comes before the text is formed: the first tap shows
        // 1.
        var taps = 0;
        button.AddListener(() =>
        {
            title.Text = $"Tapped <color=#FFD23F>{++taps}</color>×";
            sparks.Play();
            speaker.PlayOneShot(blip);
        });
    }

    // A short falling tone with a quick decay.
    private static AudioClip Blip()
    {
        const int rate = 22050;
        // Whole-number division gives 2756 samples, about an eighth of a second.
        var samples = new float[rate / 8];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // The pitch heard is the rate of change of the phase, 880 - 3200t, so it falls from
            // 880 Hz to about 480 Hz, not to the 680 the bracket suggests. By the end the decay
            // has cut the amplitude from 0.4 to about 0.01.
            samples[i] = 0.4f * MathF.Sin(2f * MathF.PI * (880f - 1600f * t) * t) * MathF.Exp(-t * 30f);
        }
        return new AudioClip("blip", samples, rate);
    }

    private static T AddWidget<T>(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var widget = parent.CreateChild(name).AddComponent<T>();
        widget.Anchor = anchor;
        // Using one point as both anchor and pivot makes the offset a distance between matching
        // edges: the title starts 150 below the top, and the button ends 220 above the bottom.
        widget.Pivot = anchor;
        widget.Offset = offset;
        widget.Size = size;
        return widget;
    }
}
