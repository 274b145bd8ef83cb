using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Game.Content;

/// <summary>The selectable characters, in carousel order: the first two free, the rest for a price.</summary>
internal static class CharacterRoster
{
    private static readonly (string Name, Func<Model> Model, int Price, bool Free)[] Entries =
    [
        ("Pip", CharacterModels.Chick, 0, true),
        ("Mochi", CharacterModels.Cat, 0, true),
        ("Bolt", CharacterModels.Robot, 50, false),
        ("Hopper", CharacterModels.Frog, 80, false),
        ("Waddle", CharacterModels.Penguin, 120, false),
        ("Ember", CharacterModels.Fox, 150, false),
        ("Bamboo", CharacterModels.Panda, 200, false),
        ("Cosmo", CharacterModels.Astronaut, 300, false),
    ];

    public static int Count => Entries.Length;

    /// <summary>The name each character stores its unlock state under.</summary>
    public static IEnumerable<string> StoredNames => Entries.Select(static e => StoredName(e.Name));

    public static GameObject[] Build(World world) => [.. Entries.Select(e => Template(world, e.Name, e.Model(), e.Price, e.Free))];

    private static string StoredName(string name) => name.ToUpperInvariant();

    private static GameObject Template(World world, string name, Model model, int price, bool free)
    {
        var template = world.CreateTemplate(name);
        template.AddComponent<MeshRenderer>().Model = model;
        var character = template.AddComponent<Character>();
        // Templates get no created hook, so the name is stored as the copies will hold it.
        character.characterName = StoredName(name);
        character.price = price;
        character.isFree = free;
        return template;
    }
}
