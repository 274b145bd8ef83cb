using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Tests.Platform;

/// <summary>Finds the desktop platform's screens and presses their buttons by name, as a player would.</summary>
internal static class PlatformScreens
{
    public static GameObject? Open(World world, string name) => world.Roots.FirstOrDefault(r => r.Name == name && r.Exists);

    public static void Press(World world, string screen, string button) =>
        Card(world, screen).FindChild(button)!.RequireComponent<Button>().Click();

    public static GameObject Card(World world, string screen) =>
        (Open(world, screen) ?? throw new InvalidOperationException($"No '{screen}' is open.")).FindChild("Card")!;

    /// <summary>The plain texts of every label under the screen's card, in tree order.</summary>
    public static List<string> Texts(World world, string screen)
    {
        var labels = new List<Label>();
        Card(world, screen).GetComponentsInChildren(labels);
        return [.. labels.Select(l => l.PlainText)];
    }
}
