using Wingstep.Desktop.Hosting;
using Wingstep.Engine.Core;

namespace Wingstep.WindowBench;

/// <summary>The demo scene in the game's window for a number of frames, the last one saved as a picture.</summary>
internal static class DemoRun
{
    public static int Run(int frames, string screenshotPath)
    {
        using var display = RaylibDisplay.Open(capFrameRate: true, multisample: false);
        if (display is null) return 1;
        var world = new World();
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        world.Screen = display.Size;
        world.Scenes.LoadNow(DemoScene.Name);
        for (var i = 0; i < frames && !display.CloseRequested; i++)
        {
            world.Screen = display.Size;
            world.Step(display.FrameSeconds, display.SampleInput());
            display.Present(world);
        }
        return display.SaveScreenshot(screenshotPath) ? 0 : 1;
    }
}
