using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;

namespace Wingstep.Game.Effects;

/// <summary>
/// What makes a run read at a glance: a landing squashes the player and puffs on the plane, the points pop under the
/// score, a coin flies to the coin chip, a new best flashes once, the first game of an installation shows a tap hint
/// until the first jump, and a death flashes the screen (a fall with a puff where the player left the plane) and
/// says on the game-over card how the run ended. It only looks: it follows the game's events, draws nothing from the
/// world's random source and changes nothing the game reads, and where nothing is drawn (headless, the verifier's
/// replays) it does nothing at all.
/// </summary>
public sealed class RunEffects : Component
{
    public const string FellText = "YOU FELL BETWEEN THE PLANES";
    public const string DriftedText = "YOU DRIFTED OUT OF VIEW";

    private const float SquashSeconds = 0.2f;
    private const float FlashSeconds = 0.45f;
    private const float PopSeconds = 0.7f;
    private const float PopRise = 90f;
    private const float FlySeconds = 0.5f;
    private const float ChipPulseSeconds = 0.25f;
    private const float BestSeconds = 1.4f;

    private static readonly Vector3 Squashed = new(1.3f, 0.65f, 1.3f);
    private static readonly string[] PointTexts = ["+1", "+2", "+3"];

    public PlayerController player = null!;
    public Camera camera = null!;
    public ParticleBurst landingPuff = null!;
    public ParticleBurst missPuff = null!;
    public Image flash = null!;
    public Label pointsPop = null!;
    public GroupOpacity pointsFade = null!;
    public Image flyingCoin = null!;
    public Widget coinTarget = null!;
    public GameObject newBest = null!;
    public GroupOpacity newBestFade = null!;
    public GameObject tapHint = null!;
    public Label endCause = null!;

    // Each effect's age in seconds; negative while it is not running.
    private float _squash = -1f;
    private float _flash = -1f;
    private float _pop = -1f;
    private float _fly = -1f;
    private float _pulse = -1f;
    private float _best = -1f;
    private Vector2 _flyFrom;
    private Vector2 _popAt;
    private float _flashAlpha;
    private int _shownScore;
    private int _shownCoins;
    private int _bestBefore;
    private bool _bestShown;
    private bool _ended;
    private bool _firstGame;
    // The frame of the death is the one the share panel's picture keeps: the flash starts on the frame after it.
    private bool _flashPending;

    private bool Drawn => World.Views.ForDrawing;

    protected override void OnEnabled()
    {
        GameManager.GameStateChanged += OnGameStateChanged;
        ScoreManager.ScoreUpdated += OnScoreUpdated;
        CoinManager.CoinsUpdated += OnCoinsUpdated;
        PlayerController.PlayerDied += OnPlayerDied;
    }

    protected override void OnDisabled()
    {
        GameManager.GameStateChanged -= OnGameStateChanged;
        ScoreManager.ScoreUpdated -= OnScoreUpdated;
        CoinManager.CoinsUpdated -= OnCoinsUpdated;
        PlayerController.PlayerDied -= OnPlayerDied;
    }

    protected override void OnStarted()
    {
        _popAt = pointsPop.Offset;
        _flashAlpha = flash.Color.A;
        _shownCoins = CoinManager.Instance.Coins;
        // Each load of the scene holds at most one game; the rating request counts games as they start, and has
        // counted none before the first game of an installation.
        _firstGame = World.Preferences.GetInt(RatingRequester.GAMES_PLAYED_PPKEY, 0) == 0;
        Hide();
    }

    private void Hide()
    {
        flash.GameObject.SetActive(false);
        pointsPop.GameObject.SetActive(false);
        flyingCoin.GameObject.SetActive(false);
        newBest.SetActive(false);
        tapHint.SetActive(false);
    }

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState != GameState.Playing) return;
        _shownScore = ScoreManager.Instance.Score;
        _bestBefore = ScoreManager.Instance.HighScore;
        _bestShown = false;
        _ended = false;
        endCause.Text = "";
    }

    private bool InPlay => Drawn && player.Exists && player.gameManager.GameState == GameState.Playing;

    private void OnScoreUpdated(int score)
    {
        var points = score - _shownScore;
        _shownScore = score;
        if (points <= 0 || !InPlay) return;
        _squash = 0f;
        landingPuff.Transform.Position = player.Transform.Position;
        landingPuff.Play();
        pointsPop.Text = points <= PointTexts.Length ? PointTexts[points - 1] : "+";
        _pop = 0f;
        // A best held from earlier games beaten for the first time in this one.
        if (!_bestShown && _bestBefore > 0 && score > _bestBefore)
        {
            _bestShown = true;
            _best = 0f;
        }
    }

    private void OnCoinsUpdated(int coins)
    {
        var gained = coins > _shownCoins;
        _shownCoins = coins;
        if (!gained || !InPlay) return;
        _flyFrom = ToReference(player.Transform.Position + new Vector3(0f, 0.6f, 0f));
        _fly = 0f;
    }

    private void OnPlayerDied(PlayerController.DeathType type)
    {
        // Only the death that ended the run: a fall announced after it (a jump that ends over nothing) says nothing new.
        if (_ended || !Drawn) return;
        _ended = true;
        endCause.Text = type == PlayerController.DeathType.Fall ? FellText : DriftedText;
        _flashPending = true;
        if (type == PlayerController.DeathType.Fall && player.Exists)
        {
            missPuff.Transform.Position = player.Transform.Position + new Vector3(0f, 0.4f, 0f);
            missPuff.Play();
        }
    }

    // After the frame's updates, so the squash is written over the jump clip's last pose.
    protected override void OnLateUpdate()
    {
        if (!Drawn) return;
        var dt = Time.Delta;
        tapHint.SetActive(_firstGame && player.Exists && player.count == 0 && player.gameManager.GameState == GameState.Playing);
        if (_squash >= 0f) Squash(dt);
        if (_flash >= 0f) Flash(dt);
        if (_flashPending)
        {
            _flashPending = false;
            _flash = 0f;
        }
        if (_pop >= 0f) Pop(dt);
        if (_fly >= 0f) Fly(dt);
        if (_pulse >= 0f) Pulse(dt);
        if (_best >= 0f) Best(dt);
    }

    private void Squash(float dt)
    {
        _squash += dt;
        var model = player.Exists ? player.childPlayer.Transform : null;
        if (model is null || _squash >= SquashSeconds)
        {
            if (model is not null) model.LocalScale = Vector3.One;
            _squash = -1f;
            return;
        }
        var t = _squash / SquashSeconds;
        // Down at once, then springing back with a slight overshoot.
        var back = 1f - (1f - t) * (1f - t) * (1f - t);
        var scale = Vector3.Lerp(Squashed, Vector3.One, back) + new Vector3(0f, MathF.Sin(t * MathF.PI) * 0.08f, 0f);
        model.LocalScale = scale;
    }

    private void Flash(float dt)
    {
        _flash += dt;
        var on = _flash < FlashSeconds;
        flash.GameObject.SetActive(on);
        if (!on)
        {
            _flash = -1f;
            return;
        }
        var left = 1f - _flash / FlashSeconds;
        flash.Color = flash.Color with { A = _flashAlpha * left * left };
    }

    private void Pop(float dt)
    {
        _pop += dt;
        var on = _pop < PopSeconds;
        pointsPop.GameObject.SetActive(on);
        if (!on)
        {
            _pop = -1f;
            return;
        }
        var t = _pop / PopSeconds;
        pointsPop.Offset = _popAt - new Vector2(0f, PopRise * (1f - (1f - t) * (1f - t)));
        var grow = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : 1.2f - MathF.Min(1f, (t - 0.15f) / 0.2f) * 0.2f;
        pointsPop.Transform.LocalScale = new Vector3(grow, grow, 1f);
        pointsFade.Alpha = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
    }

    private void Fly(float dt)
    {
        _fly += dt;
        var on = _fly < FlySeconds;
        flyingCoin.GameObject.SetActive(on);
        if (!on)
        {
            _fly = -1f;
            _pulse = 0f;
            return;
        }
        var t = _fly / FlySeconds;
        var to = coinTarget.Rect.Center;
        // Up and over towards the chip, quickening as it goes.
        var along = t * t;
        var lift = new Vector2(0f, -160f * MathF.Sin(t * MathF.PI));
        flyingCoin.Anchor = Vector2.Zero;
        flyingCoin.Offset = Vector2.Lerp(_flyFrom, to, along) + lift;
        var size = 1.3f - 0.5f * t;
        flyingCoin.Transform.LocalScale = new Vector3(size, size, 1f);
    }

    private void Pulse(float dt)
    {
        _pulse += dt;
        var done = _pulse >= ChipPulseSeconds;
        var grow = done ? 1f : 1f + 0.45f * MathF.Sin(_pulse / ChipPulseSeconds * MathF.PI);
        coinTarget.Transform.LocalScale = new Vector3(grow, grow, 1f);
        if (done) _pulse = -1f;
    }

    private void Best(float dt)
    {
        _best += dt;
        var on = _best < BestSeconds;
        newBest.SetActive(on);
        if (!on)
        {
            _best = -1f;
            return;
        }
        var t = _best / BestSeconds;
        var grow = t < 0.12f ? 0.5f + t / 0.12f * 0.7f : 1.2f - MathF.Min(1f, (t - 0.12f) / 0.15f) * 0.2f;
        newBest.Transform.LocalScale = new Vector3(grow, grow, 1f);
        newBestFade.Alpha = t < 0.75f ? 1f : 1f - (t - 0.75f) / 0.25f;
    }

    /// <summary>Where a point of the world shows on the UI's reference screen.</summary>
    private Vector2 ToReference(Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        if (clip.W <= 0f) return new Vector2(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f);
        var screen = World.Screen;
        var window = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * screen.Width, (0.5f - clip.Y / clip.W * 0.5f) * screen.Height);
        return World.Ui.WindowToReference(window);
    }
}
