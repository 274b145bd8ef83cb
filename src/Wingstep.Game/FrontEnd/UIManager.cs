using Tamlo;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;
using Wingstep.Game.Shared;

/// <summary>
/// The game scene's screens, first version: the loading cover, the start screen (a tap starts the game), the score
/// during play and the game-over screen (a tap reloads the scene). It follows the game through the class-wide events.
/// </summary>
public sealed class UIManager : Component
{
    private const float GameOverScreenDelay = 1.5f;
    private const float RestartDelay = 0.2f;

    public GameManager gameManager = null!;
    public GameObject loadingUI = null!;
    public GameObject header = null!;
    public GameObject title = null!;
    public Label score = null!;
    public Label bestScore = null!;
    public GameObject newBestScore = null!;
    public GameObject tapToStart = null!;
    public GameObject overBg = null!;
    public Animator scoreAnimator = null!;

    // The labels change their text only when the number does, so the per-frame refresh allocates nothing.
    private int _shownScore = -1;
    private int _shownBest = -1;
    private readonly NumberTexts _scoreTexts = new();
    private readonly NumberTexts _bestTexts = new("BEST ");
    private bool _restarting;

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver) Invoke(ShowGameOverUI, GameOverScreenDelay);
        else if (newState == GameState.Playing) ShowGameUI();
    }

    public void OnScoreUpdated(int newScore) => scoreAnimator.Play("NewScore", 0f);

    public void Reset()
    {
        loadingUI.SetActive(true);
        header.SetActive(false);
        title.SetActive(false);
        score.GameObject.SetActive(false);
        newBestScore.SetActive(false);
        tapToStart.SetActive(false);
        overBg.SetActive(false);
    }

    public void ShowStartUI()
    {
        header.SetActive(true);
        title.SetActive(true);
        tapToStart.SetActive(true);
    }

    public void ShowGameUI()
    {
        header.SetActive(true);
        title.SetActive(false);
        score.GameObject.SetActive(true);
        tapToStart.SetActive(false);
    }

    public void ShowGameOverUI()
    {
        header.SetActive(true);
        title.SetActive(false);
        score.GameObject.SetActive(true);
        newBestScore.SetActive(ScoreManager.Instance.HasNewHighScore);
        tapToStart.SetActive(false);
        overBg.SetActive(true);
    }

    public void ShowLoadingUI() => loadingUI.SetActive(true);

    public void HideLoadingUI() => loadingUI.SetActive(false);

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
        Reset();
        ShowStartUI();
    }

    protected override void OnUpdate()
    {
        RefreshLabels();
        if (!Input.PrimaryPressed || Input.PressedOverUi) return;
        if (gameManager.GameState == GameState.Prepare && tapToStart.ActiveSelf && !loadingUI.ActiveSelf)
        {
            gameManager.StartGame();
        }
        else if (gameManager.GameState == GameState.GameOver && overBg.ActiveSelf && !_restarting)
        {
            _restarting = true;
            gameManager.StartRoutine(gameManager.CRRestartGame(RestartDelay));
        }
    }

    private void RefreshLabels()
    {
        var keeper = ScoreManager.Instance;
        if (keeper.Score != _shownScore)
        {
            _shownScore = keeper.Score;
            score.Text = _scoreTexts.Of(_shownScore);
        }
        if (keeper.HighScore != _shownBest)
        {
            _shownBest = keeper.HighScore;
            bestScore.Text = _bestTexts.Of(_shownBest);
        }
    }
}
