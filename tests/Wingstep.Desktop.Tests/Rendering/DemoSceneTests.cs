/*
 * Plays the demo scene without a window: the scene is loaded into a World whose audio goes to a
 * recording backend, and pointer samples are fed in step by step. The title, the particles and the
 * recorded sounds then show what each click did.
 */
using Wingstep.WindowBench;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Input;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Tests.Rendering;

public sealed class DemoSceneTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Clicking_the_button_changes_the_title_throws_sparks_and_blips()
    {
        var world = new World();
        var audio = new RecordingAudioBackend();
        world.Audio.Backend = audio;
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.LoadNow(DemoScene.Name);
        var title = world.Find("Title")!.RequireComponent<Label>();
        var sparks = world.Find("Purple box")!.RequireComponent<ParticleBurst>();
        // Pointer samples are in window pixels while the button's rectangle is in the UI's
        // reference units, so the centre is converted first.
        var buttonCentre = world.Ui.ReferenceToWindow(world.Find("Button")!.RequireComponent<Button>().Rect.Center);

        world.Step(Frame, InputSample.None);
        Assert.Equal("Wingstep", title.PlainText);
        for (var click = 1; click <= 2; click++)
        {
            // A click takes two steps, one with the pointer held and one with it released over the
            // button.
            world.Step(Frame, new InputSample(buttonCentre, PointerHeld: true));
            world.Step(Frame, new InputSample(buttonCentre, PointerHeld: false));
            Assert.Equal($"Tapped {click}×", title.PlainText);
        }

        Assert.True(sparks.IsPlaying);
        Assert.Equal(["blip", "blip"], audio.OneShots.Select(c => c.Clip));
    }
}
