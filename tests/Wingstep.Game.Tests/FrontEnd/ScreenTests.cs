/*
 * Checks which elements the UIManager shows on the start, game and game over screens, and how the
 * player moves between them. A table of marks covers the screen operations one by one, while the
 * other tests play through them with clicks and game time. Hearts, game state and the identity of
 * the game object tell a free restart, a paid replay and a plain change of screen apart. Timed
 * changes are checked just before and just after they are due.
 */
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Storage;

namespace Wingstep.Game.Tests.FrontEnd;

[Collection(GameCollection.Name)]
public sealed class ScreenTests
{
    // What each screen operation does to each element: S shows, H hides, - leaves it alone, B shows it only after a new best.
    private static readonly string[] Elements =
        ["loadingUI", "header", "title", "scoreBg", "score", "newBestScore", "tapToStart", "goBtn", "goBtnBg", "menuButtons", "shopBtn", "skinBtn",
         "restartBtn", "playAgainBtn", "homeBtn", "overBg", "settingsUI", "watchForCoinsBtn", "iapPurchaseBtn", "storeUI", "shareUI"];

    /// <summary>
    /// Marks are matched to Elements by position, so both need the same length and order. In the
    /// Reset row the tenth mark is "-", which leaves menuButtons, the tenth element, alone. A new
    /// element needs a mark at the same place in each row.
    /// </summary>
    public static TheoryData<string, string> Configurations => new()
    {
        { nameof(UIManager.Reset),          "S H H H H H H H H - S S H H H H H H S H H" },
        { nameof(UIManager.ShowStartUI),    "- S S - - - S S S - - - - - - - H - - - -" },
        { nameof(UIManager.ShowGameUI),     "- S H - S - H H H - H H - - - - - H - - -" },
        { nameof(UIManager.ShowGameOverUI), "- S H S S B H H H S H H S S S S H H - - -" },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Each_screen_operation_sets_exactly_its_elements(string operation, string expected)
    {
        var marks = expected.Split(' ');
        // Starting from both states is what gives the marks their meaning: an element that happens
        // to be shown already would pass for S, and one left alone can only be told from S or H by
        // trying both.
        foreach (var startShown in new[] { true, false })
        {
            using var game = new GameWorld();
            game.Step();
            var screens = game.Screens;
            var elements = Elements.Select(name => Element(screens, name)).ToList();
            foreach (var element in elements) element.SetActive(startShown);

            // Looks the operation up by name and calls it without arguments, so it has to stay
            // public, parameterless and free of overloads.
            typeof(UIManager).GetMethod(operation)!.Invoke(screens, null);

            for (var i = 0; i < Elements.Length; i++)
            {
                var want = marks[i] switch
                {
                    "S" => true,
                    "H" => false,
                    "B" => ScoreManager.Instance.HasNewHighScore,
                    _ => startShown,
                };
                Assert.True(want == elements[i].ActiveSelf, $"{operation} from {(startShown ? "shown" : "hidden")}: {Elements[i]} should be {(want ? "shown" : "hidden")}");
            }
        }
    }

    [Fact]
    public void The_start_screen_shows_its_own_elements_under_the_loading_cover_until_the_rows_are_built()
    {
        using var game = new GameWorld();
        game.Step();
        var screens = game.Screens;
        Assert.True(screens.loadingUI.ActiveSelf);
        Assert.All(new[] { screens.header, screens.title.GameObject, screens.tapToStart, screens.goBtn, screens.shopBtn, screens.skinBtn, screens.iapPurchaseBtn },
            e => Assert.True(e.ActiveSelf, e.Name));
        // The start screen is already active under the cover, but a tap must not start a run yet.
        game.Tap();
        Assert.Equal(GameState.Prepare, game.Game.GameState);

        game.WaitForStartScreen();
        Assert.False(screens.loadingUI.ActiveSelf);
    }

    [Fact]
    public void Start_at_zero_hearts_opens_the_buy_panel_stores_nothing_and_stays_on_the_start_screen()
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(HeartSystem.HeartNumKey, 0);
        using var game = new GameWorld(preferences: preferences);
        game.WaitForStartScreen();
        var writes = new List<int>();
        // Subscribed only after the start screen is up, so the list holds just the changes caused
        // by the click.
        Wingstep.Game.Tracing.TraceSignals.HeartsChanged += writes.Add;

        game.Click(game.Screens.goBtn);

        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.True(game.Hearts.buyPanel!.ActiveSelf);
        Assert.True(game.Screens.goBtn.ActiveSelf);
        Assert.Empty(writes);
        // The fallback of -1 tells a stored zero from a missing key, which would otherwise both
        // read as 0.
        Assert.Equal(0, preferences.GetInt(HeartSystem.HeartNumKey, -1));
    }

    [Fact]
    public void Start_at_three_hearts_spends_one_and_shows_the_in_game_screen_in_the_same_frame()
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(HeartSystem.HeartNumKey, 3);
        using var game = new GameWorld(preferences: preferences);
        game.WaitForStartScreen();
        var screens = game.Screens;

        // Calls the button component directly and steps no frame, so the heart, the state and the
        // screen must all change within the click.
        screens.goBtn.GetComponent<Wingstep.Engine.Ui.Button>()!.Click();

        Assert.Equal(2, game.Hearts.heartNum);
        Assert.Equal(2, preferences.GetInt(HeartSystem.HeartNumKey));
        Assert.Equal(GameState.Playing, game.Game.GameState);
        Assert.True(screens.score.GameObject.ActiveSelf);
        Assert.False(screens.goBtn.ActiveSelf);
        Assert.False(game.Hearts.buyPanel!.ActiveSelf);
    }

    [Fact]
    public void The_game_over_screen_comes_a_second_and_a_half_after_the_end_not_before()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        game.Screens.EndGame();
        Assert.Equal(GameState.GameOver, game.Game.GameState);

        game.RunSeconds(1.4f);
        Assert.False(game.Screens.overBg.ActiveSelf);
        // 1.4 s is still too early; another 0.15 s brings the total to 1.55 s, just past the
        // delay.
        game.RunSeconds(0.15f);
        Assert.True(game.Screens.overBg.ActiveSelf);
        Assert.True(game.Screens.playAgainBtn.ActiveSelf);
    }

    [Fact]
    public void Restart_is_free_and_returns_to_the_start_screen_while_play_again_takes_one_heart_per_reload_into_play()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        // Hearts go from 5 to 4 with the first start. The restart leaves 4, the next start makes
        // it 3, and the two replays in the loop bring it to 2 and then 1.
        Assert.Equal(4, game.Hearts.heartNum);

        GameOverScreen(game);
        game.Click(game.Screens.restartBtn);
        game.RunSeconds(0.3f);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.Equal(4, game.Hearts.heartNum);

        game.StartGameReadyToJump();
        for (var expected = 2; expected >= 1; expected--)
        {
            GameOverScreen(game);
            // Kept from before the click, because game.Game refers to the new object after the
            // reload. The old one no longer existing proves that the scene was rebuilt.
            var before = game.Game;
            game.Click(game.Screens.playAgainBtn);
            game.RunSeconds(0.4f);
            Assert.False(before.Exists);
            Assert.Equal(GameState.Playing, game.Game.GameState);
            Assert.Equal(expected, game.Hearts.heartNum);
            Assert.True(game.Screens.score.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Home_shows_the_start_screen_without_a_reload_or_a_cover_and_the_next_start_plays_a_fresh_game()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var finished = game.Game;
        GameOverScreen(game);

        game.Click(game.Screens.homeBtn);

        // The same object, still in GameOver: home only changes the screen, and the finished game
        // stays loaded behind it.
        Assert.Same(finished, game.Game);
        Assert.Equal(GameState.GameOver, game.Game.GameState);
        Assert.False(game.Screens.loadingUI.ActiveSelf);
        Assert.True(game.Screens.goBtn.ActiveSelf);
        Assert.False(game.Screens.overBg.ActiveSelf);

        // Starting from a finished game has to reload first, so the old object disappears. It
        // costs one heart like any start, from 4 to 3.
        game.Click(game.Screens.goBtn);
        game.RunSeconds(0.4f);
        Assert.False(finished.Exists);
        Assert.Equal(GameState.Playing, game.Game.GameState);
        Assert.Equal(3, game.Hearts.heartNum);
    }

    [Fact]
    public void Score_and_best_score_are_plain_numbers()
    {
        using var game = new GameWorld();
        game.Step();
        ScoreManager.Instance.AddScore(3);
        // The labels take over the new score in the following frame, not inside AddScore.
        game.Step();

        Assert.Equal("3", game.Screens.score.Text);
        Assert.Equal("3", game.Screens.bestScore.Text);
    }

    [Fact]
    public void While_settings_show_a_mute_from_anywhere_swaps_the_sound_buttons_within_a_frame_and_not_while_closed()
    {
        using var game = new GameWorld();
        game.WaitForStartScreen();
        var screens = game.Screens;
        game.Click(screens.header.FindChild("settingsBtn")!);
        Assert.True(screens.settingsUI.ActiveSelf);
        Assert.True(screens.soundOnBtn.ActiveSelf);

        game.Click(screens.soundOnBtn);
        Assert.True(SoundManager.Instance.IsMuted());
        Assert.False(screens.soundOnBtn.ActiveSelf);
        Assert.True(screens.soundOffBtn.ActiveSelf);

        screens.HideSettingsUI();
        SoundManager.Instance.ToggleMute();
        game.Step();
        // Sound is on again, yet the "off" button is still the active one: the buttons are not
        // kept up to date while the settings are closed.
        Assert.True(screens.soundOffBtn.ActiveSelf);
    }

    [Fact]
    public void The_skin_button_opens_the_character_selection_scene()
    {
        using var game = new GameWorld();
        // Registers a stub under the scene's name, so the test covers the switch alone and does
        // not depend on the real selection scene.
        game.World.Scenes.Register(UIManager.CharacterSelectionScene, static w => w.Create("Stub"));
        game.WaitForStartScreen();

        game.Click(game.Screens.skinBtn);

        Assert.Equal(UIManager.CharacterSelectionScene, game.World.Scenes.ActiveSceneName);
    }

    private static void GameOverScreen(GameWorld game)
    {
        game.Screens.EndGame();
        // Slightly longer than the 1.5 s delay, so that the buttons of the game over screen can be
        // clicked when this returns.
        game.RunSeconds(1.6f);
        Assert.True(game.Screens.overBg.ActiveSelf);
    }

    /// <summary>
    /// Reads a public field by name and accepts either a GameObject or a component, whose object it
    /// takes. Renaming a UIManager field therefore breaks the table at run time, not at compile
    /// time.
    /// </summary>
    private static GameObject Element(UIManager screens, string name) =>
        typeof(UIManager).GetField(name)!.GetValue(screens) switch
        {
            GameObject o => o,
            Wingstep.Engine.Core.Component c => c.GameObject,
            _ => throw new InvalidOperationException(name),
        };
}
