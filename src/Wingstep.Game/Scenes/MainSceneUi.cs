/*
 * Builds the "UI" object tree under one canvas and hands its parts to the UIManager on that same
 * root. Build creates the manager first, then runs the section builders, which store objects and
 * labels in its fields and pass its methods to the buttons as click handlers. The heart label is
 * the exception: BuildHeader returns it and Build passes it on to MainSceneHearts. MainScene takes
 * the finished manager to MainSceneExtras, which fills the store and share cards, and to
 * MainSceneEffects. Both find some children by name, so "Card", "coinChip" and its "Icon" must
 * keep their names.
 */
using System.Numerics;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The screens of the game scene in the portrait reference layout (1080×1920). Every element the screen manager
/// holds is an object named after its field. Siblings draw in order, so the order below is the stacking: the
/// start screen, the game-over backdrop, the header with the score above it, the game-over controls, the panels,
/// and the loading cover on top.
/// </summary>
internal static class MainSceneUi
{
    /// <summary>
    /// Anchors are fractions of the parent, with y growing downwards: a positive y offset from Top
    /// moves an element down, and elements anchored at y = 1 use negative offsets to come up from
    /// the bottom edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The manager has to exist before any section is built, because the sections bind its methods
    /// as click handlers. MainScene sets game.uiManager only from the returned value, so nothing
    /// built here can reach the manager through the game yet.
    /// </summary>
    public static UIManager Build(World world, GameManager game)
    {
        var root = world.Create("UI");
        // No sort order is set here. The effects canvas uses 50 and the overlay 100 to lie above
        // these screens, so a value given to this canvas must stay below both.
        root.AddComponent<UiCanvas>();
        var ui = root.AddComponent<UIManager>();
        ui.gameManager = game;

        BuildStartScreen(root, ui);
        ui.overBg = Dimmer(root, "overBg");
        // Dark, so the white outlined score on it reads as it does over the sky.
        var scoreCard = Card(root, "scoreBg", new Vector2(820f, 500f), 0.275f);
        scoreCard.Color = Palette.UiDark.WithAlpha(0.92f);
        ui.scoreBg = scoreCard.GameObject;
        // Placed at 0.08 of the card's 500 units, 40 below its top edge. MainSceneEffects later
        // adds the cause of the run's end at 0.18, which is 90, so moving the caption down would
        // run it into that line.
        Outlined(ui.scoreBg, "Caption", "GAME OVER", 72f, new Vector2(0.5f, 0.08f), Vector2.Zero);
        // Must come after scoreBg, or the card would be drawn over the score, and before the
        // game-over controls, which lie on top of the header. The returned label is needed by
        // MainSceneHearts below.
        var hearts = BuildHeader(root, ui);
        BuildGameOverScreen(root, ui);
        BuildSettings(root, ui);
        // This popup and the share popup get only their frame here. MainSceneExtras.BuildPanels
        // fills them once Build has returned, and throws if it finds no child called "Card".
        ui.storeUI = Popup(root, "storeUI", "COIN STORE", ui.HideStoreUI);
        ui.shareUI = Popup(root, "shareUI", "SHARE", ui.HideShareUI);
        ui.rewardUI = RewardPopupUi.Build(root, ui);
        MainSceneHearts.Build(world, root, hearts);

        // Created last under the root so that it covers every sibling. It is left active, unlike
        // the popups, and CoversWindow stretches it past the portrait area, where the world would
        // otherwise show at the sides of a wide window.
        ui.loadingUI = root.CreateChild("loadingUI");
        var cover = ui.loadingUI.AddComponent<Panel>();
        cover.Stretch = true;
        cover.CoversWindow = true;
        cover.Color = Palette.Cover;
        Outlined(ui.loadingUI, "LoadingTitle", "WINGSTEP", 150f, new Vector2(0.5f, 0.45f), Vector2.Zero);
        Text(ui.loadingUI, "LoadingText", "loading…", 56f, new Vector2(0.5f, 0.45f), new Vector2(0f, 130f), Palette.UiText.WithAlpha(0.8f));
        return ui;
    }

    private static void BuildStartScreen(GameObject root, UIManager ui)
    {
        ui.title = Box(root, "title", new Vector2(900f, 360f), new Vector2(0.5f, 0.3f), Vector2.Zero, new(1f, 1f, 1f, 0.82f), 70f);
        // Created before the title text so that it is drawn beneath it. The offset of 5 right and
        // 9 down is what makes it a shadow, so text, size and anchor must match the next line.
        Text(ui.title.GameObject, "TitleShadow", "WINGSTEP", 170f, new Vector2(0.5f, 0.42f), new Vector2(5f, 9f), Palette.UiDark.WithAlpha(0.25f));
        Text(ui.title.GameObject, "TitleText", "WINGSTEP", 170f, new Vector2(0.5f, 0.42f), Vector2.Zero, Palette.PlaneTwo);
        Text(ui.title.GameObject, "Tagline", "hop from plane to plane", 56f, new Vector2(0.5f, 0.78f), Vector2.Zero, Palette.UiDark);

        // Created before the button so that it shows as a rim around it: 640×230 against 560×180
        // leaves 40 units at each side and 25 above and below. Both share one anchor and must be
        // moved together.
        ui.goBtnBg = Box(root, "goBtnBg", new Vector2(640f, 230f), new Vector2(0.5f, 0.56f), Vector2.Zero, Palette.UiText.WithAlpha(0.35f), 115f).GameObject;
        ui.goBtn = Button(root, "goBtn", new Vector2(560f, 180f), new Vector2(0.5f, 0.56f), Vector2.Zero, Palette.UiGo, "PLAY", "play", ui.StartGame, 84f).GameObject;
        CostBadge(ui.goBtn);

        // The hint and the daily reward control hang under one group, so the manager can switch
        // them together through a single field.
        ui.tapToStart = Group(root, "tapToStart");
        Outlined(ui.tapToStart, "Hint", "TAP TO START", 64f, new Vector2(0.5f, 0.65f), Vector2.Zero);
        DailyRewardControlUi.Build(ui.tapToStart, ui, new Vector2(0.5f, 0.88f));

        var size = new Vector2(300f, 130f);
        // With a width of 300, the offsets of -170 and 170 leave a gap of 40 between this button
        // and the next, from -20 to 20 around the middle.
        ui.shopBtn = Button(root, "shopBtn", size, new Vector2(0.5f, 0.8f), new Vector2(-170f, 0f), Palette.UiBlue, "SHOP", "gem", ui.ShowShop, 50f).GameObject;
        ui.skinBtn = Button(root, "skinBtn", size, new Vector2(0.5f, 0.8f), new Vector2(170f, 0f), Palette.UiOrange, "SKINS", "person", ui.ShowCharacterSelectionScene, 50f).GameObject;
        ui.watchForCoinsBtn = Button(root, "watchForCoinsBtn", size, new Vector2(0.5f, 0.88f), Vector2.Zero, Palette.UiGrey, "FREE", "coin", () => { }, 50f).GameObject;
    }

    /// <summary>The top bar: hearts on the left, gems and coins on the right, the best score and the score in the middle.</summary>
    private static Label BuildHeader(GameObject root, UIManager ui)
    {
        ui.header = Group(root, "header");
        var heartChip = Chip(ui.header, "heartChip", new Vector2(30f, 40f), new Vector2(0f, 0f), 430f);
        Icon(heartChip, "Icon", "heart", 76f, new Vector2(0f, 0.5f), new Vector2(56f, 0f), Palette.UiHeart);
        // Elements are placed by their centre unless the pivot is changed, so this 270-wide label
        // centred at 230 starts at 95, just clear of the icon, which ends at 94. A wider label
        // needs its offset moved by half of the increase.
        var hearts = Text(heartChip, "heartLabel", "", 46f, new Vector2(0f, 0.5f), new Vector2(230f, 0f), Palette.UiText, 270f);
        hearts.Alignment = TextAlignment.Left;

        var gemChip = Chip(ui.header, "gemChip", new Vector2(-30f, 40f), new Vector2(1f, 0f), 340f);
        Icon(gemChip, "Icon", "gem", 72f, new Vector2(0f, 0.5f), new Vector2(52f, 0f), Palette.UiGem);
        // The 150-wide label spans 95 to 245 of the 340-wide chip, and the plus button starts at
        // 260, so there are only 15 units to spare for longer amounts.
        var gems = Text(gemChip, "gemLabel", "0", 52f, new Vector2(0f, 0.5f), new Vector2(170f, 0f), Palette.UiText, 150f);
        gems.GameObject.AddComponent<GemListener>();
        Button(gemChip, "gemShopBtn", new Vector2(70f, 70f), new Vector2(1f, 0.5f), new Vector2(-45f, 0f), Palette.UiGo, null, "plus", ui.ShowShop);

        // The gem chip ends at 144 (40 plus its height of 104), so 160 leaves a gap of 16.
        // MainSceneEffects looks up this chip and its "Icon" by name as the flying coin's target,
        // and renaming either makes the scene build fail.
        var coinChip = Chip(ui.header, "coinChip", new Vector2(-30f, 160f), new Vector2(1f, 0f), 340f);
        Icon(coinChip, "Icon", "coin", 70f, new Vector2(0f, 0.5f), new Vector2(52f, 0f), Palette.UiCoin);
        Text(coinChip, "coinLabel", "0", 52f, new Vector2(0f, 0.5f), new Vector2(170f, 0f), Palette.UiText, 150f).GameObject.AddComponent<CoinLabel>();
        // The coin store's button is the coin chip's +, as the gem chip's opens the gem shop: in reach on every
        // screen and never over the lane.
        ui.iapPurchaseBtn = Button(coinChip, "iapPurchaseBtn", new Vector2(70f, 70f), new Vector2(1f, 0.5f), new Vector2(-45f, 0f), Palette.UiGo, null, "plus", ui.ShowStoreUI).GameObject;

        // Centred at (85, 215) with a size of 110, it starts at x 30 and y 160, in line with the
        // heart chip's left edge and the coin chip's top.
        Button(ui.header, "settingsBtn", new Vector2(110f, 110f), new Vector2(0f, 0f), new Vector2(85f, 215f), Palette.UiChip, null, "gear", ui.ShowSettingsUI);

        Text(ui.header, "BestCaption", "BEST", 44f, Top, new Vector2(0f, 180f), Palette.UiText, 300f).OutlineColor = Palette.UiOutline;
        var best = Outlined(ui.header, "bestScore", "0", 60f, Top, new Vector2(0f, 240f), 400f);
        ui.bestScore = best;

        ui.score = Outlined(ui.header, "score", "0", 220f, Top, new Vector2(0f, 480f));
        // The pop swells the number to 1.25 within 0.08 seconds and ends on scale one, the value
        // it began with, so the score is back at its normal size when the clip is over.
        ui.score.GameObject.AddComponent<Animator>().AddClip(new AnimationClip("NewScore", 0.25f)
            .AddScaleKey(0f, Vector3.One)
            .AddScaleKey(0.08f, new Vector3(1.25f, 1.25f, 1f))
            .AddScaleKey(0.25f, Vector3.One));
        return hearts;
    }

    private static void BuildGameOverScreen(GameObject root, UIManager ui)
    {
        ui.newBestScore = Box(root, "newBestScore", new Vector2(520f, 110f), new Vector2(0.5f, 0.37f), Vector2.Zero, Palette.UiCoin, 55f).GameObject;
        Outlined(ui.newBestScore, "Text", "NEW BEST!", 64f, Centre, Vector2.Zero, 420f);
        // Centred 20 units outside the pill's edge, a 70-wide star sticks out by 55 and overlaps
        // the pill by 15. The right star mirrors this with the opposite sign.
        Icon(ui.newBestScore, "StarLeft", "star", 70f, new Vector2(0f, 0.5f), new Vector2(-20f, 0f), Palette.UiText);
        Icon(ui.newBestScore, "StarRight", "star", 70f, new Vector2(1f, 0.5f), new Vector2(20f, 0f), Palette.UiText);

        // The quick retry: one heart and straight back into play.
        ui.playAgainBtn = Button(root, "playAgainBtn", new Vector2(640f, 190f), new Vector2(0.5f, 0.5f), Vector2.Zero, Palette.UiGo, "PLAY AGAIN", "restart", ui.RestartGame_1, 72f).GameObject;
        CostBadge(ui.playAgainBtn);
        // Bound to RestartGame, whereas PLAY AGAIN is bound to RestartGame_1. These are two
        // separate handlers, so a change to one does not reach the other button.
        ui.restartBtn = Button(root, "restartBtn", new Vector2(350f, 140f), new Vector2(0.5f, 0.61f), new Vector2(-185f, 0f), Palette.UiBlue, "RESTART", "restart", ui.RestartGame, 44f).GameObject;
        ui.homeBtn = Button(root, "homeBtn", new Vector2(350f, 140f), new Vector2(0.5f, 0.61f), new Vector2(185f, 0f), Palette.UiOrange, "HOME", "home", ui.BackToHome, 44f).GameObject;

        // The manager holds the row and not its three buttons, so they are shown and hidden as
        // one. The row starts hidden, and its buttons are placed from its centre, 200 apart, which
        // leaves gaps of 50.
        ui.menuButtons = root.CreateChild("menuButtons");
        ui.menuButtons.SetActive(false);
        var row = ui.menuButtons.AddComponent<Widget>();
        row.Anchor = new Vector2(0.5f, 0.73f);
        row.Size = new Vector2(900f, 150f);
        var size = new Vector2(150f, 150f);
        Button(ui.menuButtons, "leaderboardBtn", size, Centre, new Vector2(-200f, 0f), Palette.UiChip, null, "trophy", ui.ShowLeaderboardUI);
        Button(ui.menuButtons, "achievementsBtn", size, Centre, Vector2.Zero, Palette.UiChip, null, "medal", ui.ShowAchievementsUI);
        Button(ui.menuButtons, "rateBtn", size, Centre, new Vector2(200f, 0f), Palette.UiChip, null, "star", ui.RateApp);
        // Below the row, clear of the coin store's button on the right.
        ui.watchAgainBtn = Button(root, "watchAgainBtn", new Vector2(420f, 120f), new Vector2(0.5f, 0.81f), new Vector2(-150f, 0f), Palette.UiBlue, "WATCH AGAIN", "play", ui.WatchAgain, 44f).GameObject;
    }

    private static void BuildSettings(GameObject root, UIManager ui)
    {
        ui.settingsUI = Dimmer(root, "settingsUI");
        var card = Card(ui.settingsUI, "Card", new Vector2(860f, 1000f)).GameObject;
        Text(card, "Title", "SETTINGS", 80f, new Vector2(0.5f, 0f), new Vector2(0f, 100f), Palette.UiDark);
        CloseButton(card, "closeSettingsBtn", ui.HideSettingsUI);
        var size = new Vector2(620f, 130f);
        // The on and off buttons share one place and one handler, and only the on button starts
        // active. Whatever changes the sound state has to switch both, or they would overlap or
        // both be gone.
        ui.soundOnBtn = Button(card, "soundOnBtn", size, Top, new Vector2(0f, 260f), Palette.UiGo, "SOUND ON", "speaker", ui.ToggleSound, 54f).GameObject;
        ui.soundOffBtn = Button(card, "soundOffBtn", size, Top, new Vector2(0f, 260f), Palette.UiGrey, "SOUND OFF", "speaker-off", ui.ToggleSound, 54f).GameObject;
        ui.soundOffBtn.SetActive(false);
        var music = Button(card, "musicBtn", size, Top, new Vector2(0f, 420f), Palette.UiBlue, "MUSIC ON", "music", ui.ToggleMusic, 54f);
        // Relies on the button helper creating its caption as the first child. If that order
        // changes, the component lands on another child instead of the "MUSIC ON" text.
        music.GameObject.Children[0].AddComponent<MusicSwitchLabel>();
        Button(card, "rateAppBtn", size, Top, new Vector2(0f, 580f), Palette.UiOrange, "RATE US", "star", ui.RateApp, 54f);
        Button(card, "twitterBtn", new Vector2(300f, 130f), Top, new Vector2(-160f, 760f), Palette.UiChip, "NEWS", "bird", ui.OpenTwitterPage, 46f);
        Button(card, "facebookBtn", new Vector2(300f, 130f), Top, new Vector2(160f, 760f), Palette.UiChip, "PAGE", "thumb", ui.OpenFacebookPage, 46f);
        Text(card, "Hint", "progress is saved on this device", 40f, new Vector2(0.5f, 1f), new Vector2(0f, -55f), Palette.UiGrey);
    }

    /// <summary>A dimmed popup with a title and a close button, hidden until opened; its content comes with its feature.</summary>
    private static GameObject Popup(GameObject root, string name, string title, Action close)
    {
        var popup = Dimmer(root, name);
        var card = Card(popup, "Card", new Vector2(860f, 900f)).GameObject;
        Text(card, "Title", title, 80f, new Vector2(0.5f, 0f), new Vector2(0f, 100f), Palette.UiDark);
        // Derives the button's name from the popup's by raising the first letter: "storeUI" gives
        // "closeStoreUI". An empty name would throw at name[0].
        CloseButton(card, "close" + char.ToUpperInvariant(name[0]) + name[1..], close);
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Setting the pivot to the anchor pins the chip by its own matching corner, so offsets read as
    /// margins: anchor (1, 0) with offset (-30, 40) puts the right edge 30 in from the side and the
    /// top 40 down. With the centred pivot, a 340-wide chip would hang 140 outside the screen.
    /// </summary>
    private static GameObject Chip(GameObject parent, string name, Vector2 offset, Vector2 anchor, float width)
    {
        var chip = Box(parent, name, new Vector2(width, 104f), anchor, offset, Palette.UiChip, 52f);
        chip.Pivot = anchor;
        return chip.GameObject;
    }

    // The price of a start in hearts, on the button's corner.
    private static void CostBadge(GameObject button)
    {
        // The badge is centred 10 units inside the button's top right corner, so it sticks out 65
        // to the right and 30 above. Neighbours of a button with a badge need that much room.
        var badge = Box(button, "Cost", new Vector2(150f, 80f), new Vector2(1f, 0f), new Vector2(-10f, 10f), Palette.UiHeart, 40f);
        Icon(badge.GameObject, "Icon", "heart", 50f, new Vector2(0.3f, 0.5f), Vector2.Zero, Palette.UiText);
        // The number is fixed text and is not read from the game's rules, so a change to the heart
        // cost of a start has to be repeated here.
        Outlined(badge.GameObject, "Text", "-1", 44f, new Vector2(0.68f, 0.5f), Vector2.Zero, 80f).OutlineWidth = 2f;
    }
}
