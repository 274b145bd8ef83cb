/*
 * Checks the character roster of a new game, the index of the selected character and how that
 * index reaches the player's model. The index lives in the preferences under
 * CURRENT_CHARACTER_KEY, so a test can set it before the world is built or read it back after a
 * write.
 */
using Wingstep.Engine.Rendering;

namespace Wingstep.Game.Tests.FrontEnd;

[Collection(GameCollection.Name)]
public sealed class CharacterRosterTests
{
    [Fact]
    public void The_roster_has_six_or_more_distinct_characters_the_first_two_free_and_the_rest_priced()
    {
        using var game = new GameWorld();
        var roster = CharacterManager.Instance.characters;

        Assert.True(roster.Length >= 6);
        var characters = roster.Select(t => t.RequireComponent<Character>()).ToList();
        Assert.All(characters.Take(2), c => Assert.True(c.isFree));
        Assert.All(characters.Skip(2), c => Assert.True(!c.isFree && c.price > 0));
        // The name doubles as the preference key of the unlock flag, so two characters sharing one
        // would also share their unlocking.
        Assert.Equal(roster.Length, characters.Select(c => c.characterName).Distinct().Count());
        Assert.Equal(roster.Length, roster.Select(t => t.RequireComponent<MeshRenderer>().Model).Distinct().Count());
    }

    [Fact]
    public void A_first_run_selects_the_first_character_and_a_written_index_is_saved_at_once()
    {
        using var game = new GameWorld();
        Assert.Equal(0, CharacterManager.CurrentCharacterIndex);

        CharacterManager.CurrentCharacterIndex = 3;

        Assert.Equal(3, CharacterManager.CurrentCharacterIndex);
        // A store that is not dirty has no unsaved change, so the setter itself must have saved.
        Assert.False(game.Preferences.IsDirty);
        Assert.Equal(3, game.Preferences.GetInt(CharacterManager.CURRENT_CHARACTER_KEY));
    }

    [Fact]
    public void The_player_takes_the_look_of_the_selected_character()
    {
        var store = new Wingstep.Engine.Storage.MemoryPreferenceStore();
        store.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, 2);
        using var game = new GameWorld(preferences: store);
        game.Step();

        var look = CharacterManager.Instance.characters[2].RequireComponent<MeshRenderer>();
        // Compares references: the player must use the very model of roster entry 2, not an equal
        // one.
        Assert.Same(look.Model, game.Player.childPlayer.RequireComponent<MeshRenderer>().Model);
    }
}
