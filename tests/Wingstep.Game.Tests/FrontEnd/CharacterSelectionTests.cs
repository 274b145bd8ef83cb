/*
 * Plays a simulated game frame by frame with scripted pointer input to check the character
 * selection scene. OpenSelection starts the game, loads the scene and hands back its
 * CharacterScroller. Drag then feeds a press, its moves and a release, while Xs and Ticks read
 * where the characters stand and how many ticks sounded. Stored preferences decide the opening
 * character, the coins and the unlocked flags, so a test that needs them fills a
 * MemoryPreferenceStore before it creates the GameWorld.
 */
using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Storage;
using Wingstep.Game.Scenes;

namespace Wingstep.Game.Tests.FrontEnd;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because
/// CharacterManager.Instance and CoinManager.Instance are static and would be shared by games
/// running side by side.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CharacterSelectionTests
{
    private static readonly Vector2 DragStart = new(270f, 400f);

    /// <summary>Goes from "Main" to the selection scene, as its button does, and lets the carousel start.</summary>
    private static CharacterScroller OpenSelection(GameWorld game, Action? beforeOpening = null)
    {
        game.Step();
        // Runs after the first step, when CharacterManager.Instance exists, and before the load,
        // because the carousel takes its characters from the roster.
        beforeOpening?.Invoke();
        game.World.Scenes.Load(CharacterSelectionScene.Name);
        game.Step(2);
        game.Audio.Clear();
        return game.World.FindComponent<CharacterScroller>() ?? throw new InvalidOperationException("No carousel.");
    }

    private static float[] Xs(CharacterScroller scroller) => [.. scroller.listCharacter.Select(c => c.Transform.Position.X)];

    /// <summary>
    /// Spends one frame on the press, one on each move and one on the release. Moves are window
    /// pixels counted from DragStart, not from each other: -40, -80, -120 is a steady drag of 40 px
    /// a frame. The release repeats the last position, so letting go adds no movement of its own.
    /// </summary>
    private static void Drag(GameWorld game, params Vector2[] moves)
    {
        game.Step(1, new InputSample(DragStart, PointerHeld: true));
        foreach (var move in moves) game.Step(1, new InputSample(DragStart + move, PointerHeld: true));
        game.Step(1, new InputSample(DragStart + (moves.Length > 0 ? moves[^1] : Vector2.Zero), PointerHeld: false));
    }

    private static int Ticks(GameWorld game) => game.Audio.OneShots.Count(c => c.Clip == "tick");

    /// <summary>
    /// The test cuts the roster to four, so the valid indices are 0 to 3: a stored 7 opens 3, -2
    /// opens 0 and 2 opens itself.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    public void The_carousel_opens_on_the_stored_character_clamped_into_the_roster(int stored, int opened)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, stored);
        using var game = new GameWorld(preferences: store);
        var scroller = OpenSelection(game, () => CharacterManager.Instance.characters = CharacterManager.Instance.characters[..4]);

        Assert.Equal(4, scroller.listCharacter.Count);
        Assert.Same(scroller.listCharacter[opened], scroller.currentCharacter);
        Assert.Equal(scroller.centerPoint.X, scroller.currentCharacter!.Transform.Position.X, 0.0001f);
        Assert.Equal(scroller.originalScale * scroller.maxScale, scroller.currentCharacter.Transform.LocalScale);
        Assert.True(scroller.isCurrentCharacterRotating);
        // An index no character has is repaired when the game starts; one the trimmed roster lacks is only clamped.
        Assert.Equal(Math.Max(stored, 0), CharacterManager.CurrentCharacterIndex);
    }

    /// <summary>
    /// The cases probe the limits of a drag. 4 and 4.9 px sideways are too little, while the test
    /// of small moves shows that 6 px is enough. 40 px would be plenty, but 31 px up or down along
    /// with it rules the gesture out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(-4.9f, 2f)]
    [InlineData(40f, 31f)]
    [InlineData(-40f, -31f)]
    public void A_press_that_moves_too_little_sideways_or_too_far_up_or_down_scrolls_and_snaps_nothing(float dx, float dy)
    {
        using var game = new GameWorld();
        var scroller = OpenSelection(game);
        var before = Xs(scroller);
        var current = scroller.currentCharacter;

        Drag(game, new Vector2(dx, dy), new Vector2(dx, dy));
        game.RunSeconds(0.5f);

        Assert.Equal(before, Xs(scroller));
        Assert.Same(current, scroller.currentCharacter);
        Assert.False(scroller.hasMoved);
        Assert.Equal(0, Ticks(game));
    }

    // The same swipe across the same share of the portrait screen, in windows of other sizes and shapes.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_swipe_turns_the_carousel_as_far_in_any_window_as_in_the_default_one(int width, int height)
    {
        // Plays the swipe in a game of its own and returns the list index that ends up centred.
        // Points are given in reference coordinates and converted to window pixels, which keeps
        // the swipe the same share of the portrait screen in each window.
        int Turned(ScreenSize screen)
        {
            using var game = new GameWorld();
            game.World.Screen = screen;
            var scroller = OpenSelection(game);
            var ui = game.World.Ui;
            Vector2 At(float x) => ui.ReferenceToWindow(new Vector2(x, 800f));
            game.Step(1, new InputSample(At(800f), PointerHeld: true));
            for (var i = 1; i <= 18; i++) game.Step(1, new InputSample(At(800f - 400f * i / 18f), PointerHeld: true));
            game.Step(1, new InputSample(At(400f), PointerHeld: false));
            game.RunSeconds(1f);
            return scroller.listCharacter.IndexOf(scroller.currentCharacter!);
        }

        var inDefault = Turned(ScreenSize.DefaultPortrait);

        // Guards the comparison below: if the swipe turned nothing at all, the windows would agree
        // without proving anything.
        Assert.NotEqual(0, inDefault);
        Assert.Equal(inDefault, Turned(new ScreenSize(width, height)));
    }

    [Fact]
    public void Small_moves_add_up_to_a_drag_step_because_the_step_keeps_its_start()
    {
        using var game = new GameWorld();
        var scroller = OpenSelection(game);
        var before = Xs(scroller)[0];

        game.Step(1, new InputSample(DragStart, PointerHeld: true));
        game.Step(1, new InputSample(DragStart + new Vector2(-3f, 0f), PointerHeld: true));
        // 3 px is below the limit, so nothing moves yet. The next frame adds only 3 px more but
        // lies 6 px from the press. Measured from frame to frame instead, a slow drag would never
        // scroll.
        Assert.Equal(before, Xs(scroller)[0]);
        game.Step(1, new InputSample(DragStart + new Vector2(-6f, 0f), PointerHeld: true));

        Assert.True(Xs(scroller)[0] < before, "a drag to the left moves the characters to -x");
        Assert.True(scroller.hasMoved);
        Assert.False(scroller.isCurrentCharacterRotating);
    }

    /// <summary>
    /// The expected values fit a nearness that falls evenly from 1 at the centre to 0 at 1.5 units
    /// away. At 0.75 it is 0.5, giving scale 1 + 0.5 * 0.5 = 1.25 and depth 0.5 * 2 = 1; at 4 it
    /// stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 2.0f)]
    [InlineData(0.75f, 1.25f, 1.0f)]
    [InlineData(-0.75f, 1.25f, 1.0f)]
    [InlineData(1.5f, 1.0f, 0f)]
    [InlineData(4f, 1.0f, 0f)]
    public void A_character_grows_and_steps_forward_as_it_nears_the_centre(float x, float scale, float z)
    {
        // A bare world is enough, since MoveAndScale is called directly and no frame is run. The
        // starting depth of 5 must be replaced, not added to, while the height of 0.3 is kept.
        var world = new World();
        var scroller = world.Create("carousel").AddComponent<CharacterScroller>();
        var character = world.Create("character", new Vector3(0f, 0.3f, 5f)).Transform;

        scroller.MoveAndScale(character, new Vector3(x, 0f, 0f));

        Assert.Equal(new Vector3(scale), character.LocalScale);
        Assert.Equal(new Vector3(x, 0.3f, z), character.Position);
    }

    [Fact]
    public void Of_two_characters_equally_far_from_the_centre_the_earlier_becomes_current()
    {
        using var game = new GameWorld();
        var scroller = OpenSelection(game);
        for (var i = 0; i < scroller.listCharacter.Count; i++)
        {
            // Characters 2 and 3 stand 1.2 to either side of the centre and the others at 10 or
            // more, so only the order in the list can decide between the two.
            scroller.listCharacter[i].Transform.Position = new Vector3(i switch { 2 => 1.2f, 3 => -1.2f, _ => 10f + i }, 0f, 0f);
        }

        Assert.Same(scroller.listCharacter[2], scroller.FindCharacterNearestToCenter());
    }

    [Fact]
    public void A_drag_ends_in_a_snap_that_moves_by_exactly_the_snap_distance_with_one_tick_and_spins_the_new_character()
    {
        using var game = new GameWorld();
        var scroller = OpenSelection(game);
        var first = scroller.listCharacter[0];

        // Leftwards, 40 px a frame for four frames: the carousel ends between characters, off the centre.
        Drag(game, [.. Enumerable.Range(1, 4).Select(i => new Vector2(-40f * i, 0f))]);
        var target = scroller.currentCharacter!;
        Assert.NotSame(first, target);
        var released = Xs(scroller);
        // What is left to travel after the release frame. The whole row must shift by this same
        // amount, which keeps the spacing between the characters.
        var snapDistance = scroller.centerPoint.X - target.Transform.Position.X;
        // The release frame has made the snap's first step already.
        var frames = 1;
        // The cap of 120 frames turns a snap that does not arrive into a failed assertion instead
        // of an endless loop.
        while (MathF.Abs(target.Transform.Position.X - scroller.centerPoint.X) > 1e-4f && frames < 120)
        {
            game.Step();
            frames++;
        }
        game.Step();

        // The snap advances in whole frames, so it may run up to two frames over snapTime.
        Assert.InRange(frames * GameWorld.Frame, scroller.snapTime - 0.02f, scroller.snapTime + 2 * GameWorld.Frame);
        Assert.All(Xs(scroller).Zip(released), p => Assert.Equal(p.Second + snapDistance, p.First, 0.0005f));
        Assert.Equal(1, Ticks(game));
        Assert.True(scroller.isCurrentCharacterRotating);
        Assert.Equal(scroller.originalScale * scroller.maxScale, target.Transform.LocalScale);
    }

    /// <summary>
    /// Character 0 is free and character 2 costs 50. Exactly 50 coins are enough for the unlock
    /// button; 49 are not.
    /// </summary>
    public static TheoryData<int, int, bool, string, string> ButtonCases => new()
    {
        // roster index, coins, unlocked before, button shown, what stands where the price goes
        { 0, 0, false, "selectButon", "OWNED" },
        { 2, 0, true, "selectButon", "OWNED" },
        { 2, 50, false, "unlockButton", "50" },
        { 2, 49, false, "lockButton", "50" },
        { 2, 0, false, "lockButton", "50" },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_centred_character_shows_the_select_unlock_or_locked_button_and_its_price_or_owned(int index, int coins, bool unlocked, string shown, string price)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, index);
        store.SetInt(CoinManager.PPK_COINS, coins);
        using var game = new GameWorld(preferences: store);
        var scroller = OpenSelection(game);
        var character = scroller.currentCharacter!.RequireComponent<Character>();
        // The flag is written after the scene has opened, with the character's name as its key, so
        // the next step has to pick it up.
        if (unlocked) store.SetInt(character.characterName, 1);
        game.Step();
        Assert.Equal(index == 2 ? 50 : 0, character.price);

        // Single throws unless exactly one of the three buttons is active, so this also checks
        // that the other two are hidden.
        Assert.Equal(shown, (new[] { scroller.selectButon, scroller.unlockButton, scroller.lockButton }).Single(b => b.GameObject.ActiveSelf).GameObject.Name);
        var owned = price == "OWNED";
        Assert.Equal(owned, scroller.ownedText.GameObject.ActiveSelf);
        Assert.Equal(!owned, scroller.priceText.GameObject.ActiveSelf);
        Assert.Equal(!owned, scroller.priceImg.GameObject.ActiveSelf);
        if (!owned) Assert.Equal(price, scroller.priceText.Text);
        if (shown == "lockButton") Assert.Equal($"NEED {50 - coins} MORE", scroller.lockText.Text);
    }

    [Fact]
    public void Unlocking_takes_the_price_in_coins_once_and_saves_the_flag_with_the_balance()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, 2);
        store.SetInt(CoinManager.PPK_COINS, 70);
        using var game = new GameWorld(preferences: store);
        var scroller = OpenSelection(game);
        game.Step();
        var character = scroller.currentCharacter!.RequireComponent<Character>();

        scroller.unlockButton.Click();

        Assert.Equal(20, CoinManager.Instance.Coins);
        Assert.Equal(1, store.GetInt(character.characterName));
        Assert.Equal(20, store.GetInt(CoinManager.PPK_COINS));
        // A clean store has nothing left to save, so the click itself has saved both the flag and
        // the balance of 70 - 50 = 20.
        Assert.False(store.IsDirty);
        // The buttons change within the click, while the owned and price texts are checked only
        // after another step.
        Assert.True(scroller.selectButon.GameObject.ActiveSelf);
        Assert.False(scroller.unlockButton.GameObject.ActiveSelf);
        game.Step();
        Assert.True(scroller.ownedText.GameObject.ActiveSelf);
        Assert.False(scroller.priceText.GameObject.ActiveSelf);

        // Already unlocked: true, and nothing more is charged.
        Assert.True(character.Unlock());
        Assert.Equal(20, CoinManager.Instance.Coins);
    }

    [Fact]
    public void An_unlock_the_coins_do_not_cover_changes_nothing()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(CoinManager.PPK_COINS, 49);
        using var game = new GameWorld(preferences: store);
        var scroller = OpenSelection(game);
        // Costs 50, one coin more than there is. It is not the centred character: Unlock works on
        // the character itself, without the carousel.
        var character = scroller.listCharacter[2].RequireComponent<Character>();

        Assert.False(character.Unlock());

        Assert.Equal(49, CoinManager.Instance.Coins);
        Assert.False(character.IsUnlocked);
        Assert.False(store.HasKey(character.characterName));
    }

    [Fact]
    public void Selecting_saves_the_index_before_the_game_scene_loads_and_the_player_wears_the_character()
    {
        using var game = new GameWorld();
        var scroller = OpenSelection(game);
        Drag(game, [.. Enumerable.Range(1, 4).Select(i => new Vector2(-40f * i, 0f))]);
        game.RunSeconds(0.5f);
        var chosen = scroller.currentCharacter!.RequireComponent<Character>();
        Assert.True(chosen.isFree);
        string? loadedWith = null;
        // Subscribed once the selection scene is open, and ??= keeps just the first load after
        // that. The string therefore holds the stored index and the unsaved state at the moment
        // "Main" loads.
        game.World.Scenes.SceneLoaded += name => loadedWith ??= $"{name} {game.Preferences.GetInt(CharacterManager.CURRENT_CHARACTER_KEY)} {game.Preferences.IsDirty}";

        scroller.selectButon.Click();
        Assert.Equal(1, game.Preferences.GetInt(CharacterManager.CURRENT_CHARACTER_KEY));
        game.Step(2);

        Assert.Equal("Main 1 False", loadedWith);
        var look = CharacterManager.Instance.characters[1].RequireComponent<Wingstep.Engine.Rendering.MeshRenderer>().Model;
        Assert.Same(look, game.Player.childPlayer.RequireComponent<Wingstep.Engine.Rendering.MeshRenderer>().Model);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_control_and_the_back_key_return_to_the_game_scene_keeping_the_selection(bool key)
    {
        using var game = new GameWorld();
        var scroller = OpenSelection(game);
        Drag(game, [.. Enumerable.Range(1, 4).Select(i => new Vector2(-40f * i, 0f))]);
        game.RunSeconds(0.5f);

        if (key) game.Step(1, new InputSample(Vector2.Zero, PointerHeld: false, BackPressed: true));
        else game.World.Find("backButton")!.RequireComponent<Wingstep.Engine.Ui.Button>().Click();
        game.Step();

        Assert.Equal(MainScene.Name, game.World.Scenes.ActiveSceneName);
        // The drag has centred another character, but without a click on the select button the
        // stored index stays 0.
        Assert.Equal(0, CharacterManager.CurrentCharacterIndex);
    }
}
