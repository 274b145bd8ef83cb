using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Game.Content;

/// <summary>The selectable characters, in carousel order: the first two free, the rest for a price.</summary>
internal static class CharacterRoster
{
    public static GameObject[] Build(World world) =>
    [
        Template(world, "Pip", CharacterModels.Chick(), 0, free: true),
        Template(world, "Mochi", CharacterModels.Cat(), 0, free: true),
        Template(world, "Bolt", CharacterModels.Robot(), 50, free: false),
        Template(world, "Hopper", CharacterModels.Frog(), 80, free: false),
        Template(world, "Waddle", CharacterModels.Penguin(), 120, free: false),
        Template(world, "Ember", CharacterModels.Fox(), 150, free: false),
        Template(world, "Bamboo", CharacterModels.Panda(), 200, free: false),
        Template(world, "Cosmo", CharacterModels.Astronaut(), 300, free: false),
    ];

    private static GameObject Template(World world, string name, Model model, int price, bool free)
    {
        var template = world.CreateTemplate(name);
        template.AddComponent<MeshRenderer>().Model = model;
        var character = template.AddComponent<Character>();
        // Templates get no created hook, so the name is stored as the copies will hold it.
        character.characterName = name.ToUpperInvariant();
        character.price = price;
        character.isFree = free;
        return template;
    }
}
