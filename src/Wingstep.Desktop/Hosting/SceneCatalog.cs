using Wingstep.Engine.Core;
using Wingstep.Game.Scenes;

namespace Wingstep.Desktop.Hosting;

/// <summary>The scenes the executable knows, and which one it opens with.</summary>
internal static class SceneCatalog
{
    public const string FirstScene = MainScene.Name;

    public static IReadOnlyList<string> Names { get; } = [MainScene.Name, CharacterSelectionScene.Name];

    public static void RegisterAll(World world)
    {
        MainScene.Register(world);
        CharacterSelectionScene.Register(world);
    }
}
