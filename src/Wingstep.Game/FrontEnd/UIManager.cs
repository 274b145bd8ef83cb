using Tamlo;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;
using Wingstep.Engine.Ui;
using Wingstep.Game.Shared;

/// <summary>
/// The game scene's screens: the loading cover, the start screen, the in-game screen and the game-over screen,
/// and the panels opened over them (settings, coin store, share). It follows the game through the class-wide
/// events, keeps the score labels current and offers the operations the scene's buttons invoke. Which screen
/// shows is only the visibility of its elements.
/// </summary>
public sealed partial class UIManager : Component
{
    public const string CharacterSelectionScene = "CharacterSelection";
    private const float GameOverScreenDelay = 1.5f;
    private const float RestartDelay = 0.2f;

    public GameManager gameManager = null!;
    public GameObject loadingUI = null!;
    public GameObject header = null!;
    public Image title = null!;
    public GameObject scoreBg = null!;
    public Label score = null!;
    public Label bestScore = null!;
    public GameObject newBestScore = null!;
    public GameObject tapToStart = null!;
    public GameObject goBtn = null!;
    public GameObject goBtnBg = null!;
    public GameObject menuButtons = null!;
    public GameObject shopBtn = null!;
    public ShopView shopView = null!;
    public GameObject skinBtn = null!;
    public GameObject restartBtn = null!;

    /// <summary>Restart straight into play for one heart: the quick retry of the game-over screen.</summary>
    public GameObject playAgainBtn = null!;
    public GameObject homeBtn = null!;

    /// <summary>Shows the game just ended again: on the game-over screen only.</summary>
    public GameObject watchAgainBtn = null!;
    public GameObject overBg = null!;
    public GameObject settingsUI = null!;
    public GameObject soundOnBtn = null!;
    public GameObject soundOffBtn = null!;
    public GameObject watchForCoinsBtn = null!;
    public GameObject iapPurchaseBtn = null!;
    public GameObject storeUI = null!;
    public GameObject shareUI = null!;
    public ShareUIController shareUIController = null!;
    public Animator scoreAnimator = null!;

    // The labels change their text only when the number does, so the per-frame refresh allocates nothing.
    private int _shownScore = -1;
    private int _shownBest = -1;

    // Set once a reload for a start or restart is under way. The scene it loads brings a screen manager of its own,
    // so until then every further start, restart and tap-to-start of this one is ignored: a burst of clicks, taps
    // and keys spends one heart and reloads once.
    private bool _reloading;

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver) Invoke(ShowGameOverUI, GameOverScreenDelay);
        else if (newState == GameState.Playing) ShowGameUI();
    }

    public void OnScoreUpdated(int newScore) => scoreAnimator.Play("NewScore", 0f);

    /// <summary>
    /// Spends a heart and starts the game; without a heart the buy panel opens and nothing else happens. After
    /// <see cref="BackToHome"/> the finished game still lies in the scene, so the new one starts in a fresh load.
    /// A game already playing, or a reload already under way, is not started again.
    /// </summary>
    public void StartGame()
    {
        if (_reloading || gameManager.GameState is not (GameState.Prepare or GameState.GameOver)) return;
        if (!HeartSystem.instance!.ChangeHeart(-1)) return;
        if (gameManager.GameState == GameState.GameOver) Reload(gameManager.CRRestartGame_1(RestartDelay));
        else gameManager.GameState = GameState.Playing;
    }

    public void RestartGame()
    {
        if (!_reloading) Reload(gameManager.CRRestartGame(RestartDelay));
    }

    public void RestartGame_1()
    {
        if (!_reloading && HeartSystem.instance!.ChangeHeart(-1)) Reload(gameManager.CRRestartGame_1(RestartDelay));
    }

    private void Reload(IEnumerator<Wait> routine)
    {
        _reloading = true;
        gameManager.StartRoutine(routine);
    }

    public void EndGame() => gameManager.StartRoutine(gameManager.CRGameOver());

    /// <summary>Asks the host to show the recording of the game just ended.</summary>
    public void WatchAgain() => World.WatchAgainRequested = true;

    /// <summary>
    /// The start screen without a reload. The loading cover that <see cref="Reset"/> shows is hidden again: only
    /// the preparation at scene start would hide it, and that has long finished.
    /// </summary>
    public void BackToHome()
    {
        Reset();
        ShowStartUI();
        HideLoadingUI();
    }

    public void ShowShop() => shopView.ShowShop();

    public void ShowCharacterSelectionScene() => World.Scenes.Load(CharacterSelectionScene);

    public void Reset()
    {
        loadingUI.SetActive(true);
        header.SetActive(false);
        title.GameObject.SetActive(false);
        scoreBg.SetActive(false);
        score.GameObject.SetActive(false);
        newBestScore.SetActive(false);
        tapToStart.SetActive(false);
        goBtn.SetActive(false);
        goBtnBg.SetActive(false);
        shopBtn.SetActive(true);
        skinBtn.SetActive(true);
        restartBtn.SetActive(false);
        playAgainBtn.SetActive(false);
        homeBtn.SetActive(false);
        watchAgainBtn.SetActive(false);
        overBg.SetActive(false);
        settingsUI.SetActive(false);
        watchForCoinsBtn.SetActive(false);
        iapPurchaseBtn.SetActive(true);
        storeUI.SetActive(false);
        shareUI.SetActive(false);
    }

    public void ShowStartUI()
    {
        header.SetActive(true);
        title.GameObject.SetActive(true);
        tapToStart.SetActive(true);
        goBtn.SetActive(true);
        goBtnBg.SetActive(true);
        settingsUI.SetActive(false);
    }

    public void ShowGameUI()
    {
        header.SetActive(true);
        title.GameObject.SetActive(false);
        score.GameObject.SetActive(true);
        tapToStart.SetActive(false);
        goBtn.SetActive(false);
        goBtnBg.SetActive(false);
        shopBtn.SetActive(false);
        skinBtn.SetActive(false);
        watchForCoinsBtn.SetActive(false);
    }

    public void ShowGameOverUI()
    {
        header.SetActive(true);
        title.GameObject.SetActive(false);
        scoreBg.SetActive(true);
        score.GameObject.SetActive(true);
        newBestScore.SetActive(ScoreManager.Instance.HasNewHighScore);
        tapToStart.SetActive(false);
        goBtn.SetActive(false);
        goBtnBg.SetActive(false);
        menuButtons.SetActive(true);
        shopBtn.SetActive(false);
        skinBtn.SetActive(false);
        restartBtn.SetActive(true);
        playAgainBtn.SetActive(true);
        homeBtn.SetActive(true);
        watchAgainBtn.SetActive(true);
        overBg.SetActive(true);
        settingsUI.SetActive(false);
        watchForCoinsBtn.SetActive(false);
        ShowShareUI();
    }

    public void ShowLoadingUI() => loadingUI.SetActive(true);

    public void HideLoadingUI() => loadingUI.SetActive(false);

    public void ShowSettingsUI() => settingsUI.SetActive(true);

    public void HideSettingsUI() => settingsUI.SetActive(false);

    public void ShowStoreUI() => storeUI.SetActive(true);

    public void HideStoreUI() => storeUI.SetActive(false);

    public void ShowShareUI()
    {
        if (ScreenshotSharer.Instance is not { disableSharing: false } sharer) return;
        shareUIController.ImgTex = sharer.CapturedScreenshot;
        shareUIController.AnimClip = sharer.RecordedClip;
        shareUI.SetActive(true);
    }

    public void HideShareUI() => shareUI.SetActive(false);

    public void UpdateMuteButtons()
    {
        var muted = SoundManager.Instance.IsMuted();
        soundOnBtn.SetActive(!muted);
        soundOffBtn.SetActive(muted);
    }

    public void ToggleSound() => SoundManager.Instance.ToggleMute();

    public void ToggleMusic() => SoundManager.Instance.ToggleMusic();

    public void RateApp() => Utilities.RateApp();

    public void OpenTwitterPage() => Utilities.OpenTwitterPage();

    public void OpenFacebookPage() => Utilities.OpenFacebookPage();

    public void ButtonClickSound() => Utilities.ButtonClickSound();

    /// <summary>The leaderboards once the game services are signed in; before that the first press starts the sign-in.</summary>
    public void ShowLeaderboardUI()
    {
        var services = World.Platform.GameServices;
        if (services.IsSignedIn) services.ShowLeaderboards();
        else services.SignIn();
    }

    public void ShowAchievementsUI()
    {
        var services = World.Platform.GameServices;
        if (services.IsSignedIn) services.ShowAchievements();
        else services.SignIn();
    }

    protected override void OnEnabled()
    {
        GameManager.GameStateChanged += GameManager_GameStateChanged;
        ScoreManager.ScoreUpdated += OnScoreUpdated;
    }

    protected override void OnDisabled()
    {
        GameManager.GameStateChanged -= GameManager_GameStateChanged;
        ScoreManager.ScoreUpdated -= OnScoreUpdated;
    }

    protected override void OnStarted()
    {
        scoreAnimator = score.GameObject.RequireComponent<Animator>();
        shopView = CommonUI.instance!.shopView;
        Reset();
        ShowStartUI();
    }

    protected override void OnUpdate()
    {
        RefreshLabels();
        if (settingsUI.ActiveSelf) UpdateMuteButtons();
        // The start hint promises that a tap anywhere starts, as the start button does.
        if (Input.PrimaryPressed && !Input.PressedOverUi && tapToStart.ActiveSelf && !loadingUI.ActiveSelf) StartGame();
    }

    private void RefreshLabels()
    {
        var keeper = ScoreManager.Instance;
        if (keeper.Score != _shownScore)
        {
            _shownScore = keeper.Score;
            score.ShowNumber(_shownScore);
        }
        if (keeper.HighScore != _shownBest)
        {
            _shownBest = keeper.HighScore;
            bestScore.ShowNumber(_shownBest);
        }
    }
}
