using Wingstep.Desktop.Demo;
using Wingstep.Engine.Core;

namespace Wingstep.Desktop.Hosting;

/// <summary>The scenes the executable knows, and which one it opens with.</summary>
internal static class SceneCatalog
{
    public const string FirstScene = DemoScene.Name;

    public static void RegisterAll(World world) => world.Scenes.Register(DemoScene.Name, DemoScene.Build);
}
