/*
 * Game state changes drive the rating prompt: a change to Playing adds one to a stored count, and
 * a change to GameOver runs the eligibility check and, if it passes, starts a delayed routine that
 * shows the dialog. That routine then stores the game count or the time of the request, which the
 * next check measures its gap from. Counts and times live in the preferences, so the thresholds
 * span runs of the app.
 */
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;
using Wingstep.Game.Shared;

namespace Tamlo;

/// <summary>
/// Counts the games played and remembers the first start; after a finished game it asks the platform for its
/// rating dialog once enough games or days have passed. One per process, kept across loads.
/// </summary>
public sealed class RatingRequester : Component
{
    public const string GAMES_PLAYED_PPKEY = "TAMLO_GAMES_PLAYED";
    public const string INSTALL_TIMESTAMP_PPKEY = "TAMLO_INSTALL_TIMESTAMP";
    public const string LAST_REQUEST_GAMES_PLAYED_PPKEY = "TAMLO_LAST_REQUEST_GAMES_PLAYED";
    public const string LAST_REQUEST_TIME_PPKEY = "TAMLO_LAST_REQUEST_TIME";

    private const float RequestDelay = 3.0f;
    /// <summary>
    /// Low enough that the gap test passes when no request is stored: with 2 games played, 2 -
    /// (-9999) = 10001, well over the default 10.
    /// </summary>
    internal const int NoGameBasedRequestYet = -9999;

    /// <summary>
    /// Serves as the fallback for a time not yet stored: it marks a missing install time and makes
    /// the last request look decades old.
    /// </summary>
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    private static RatingRequester? _instance;

    public RequestMode requestMode = RequestMode.GameBased;
    public int gamesPlayedAfterInstall = 2;
    public int gamesPlayedBetweenRequests = 10;
    public int daysAfterInstall = 14;
    public int daysBetweenRequests = 14;

    public static RatingRequester? Instance => _instance;

    /// <summary>The device's local time, read through the world's wall clock so a replay reads what the run read; tests move it.</summary>
    internal Func<DateTime> Now
    {
        get => _now ??= () => World.WallClock.GetUtcNow().LocalDateTime;
        set => _now = value;
    }

    private Func<DateTime>? _now;

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver)
        {
            if (CanRequestNow()) StartRoutine(MakeRatingRequest(RequestDelay));
        }
        else if (newState == GameState.Playing)
        {
            SetGamesPlayed(GetGamesPlayed() + 1);
        }
    }

    public int GetGamesPlayed() => World.Preferences.GetInt(GAMES_PLAYED_PPKEY, 0);

    public void SetGamesPlayed(int games) => World.Preferences.SetInt(GAMES_PLAYED_PPKEY, games);

    /// <summary>
    /// Falls back to the current time, so without a stored install time the age is about zero days.
    /// </summary>
    public DateTime GetInstallTime() => Utilities.GetTime(INSTALL_TIMESTAMP_PPKEY, Now());

    public bool CanRequestNow()
    {
        if (!World.Platform.RatingDialog.CanRequest) return false;
        switch (requestMode)
        {
            case RequestMode.GameBased:
                var games = GetGamesPlayed();
                if (games < gamesPlayedAfterInstall) return false;
                return games - World.Preferences.GetInt(LAST_REQUEST_GAMES_PLAYED_PPKEY, NoGameBasedRequestYet) >= gamesPlayedBetweenRequests;
            case RequestMode.TimeBased:
                var now = Now();
                // Days holds whole days only: 13 days and 23 hours gives 13, still short of 14.
                if ((now - GetInstallTime()).Days < daysAfterInstall) return false;
                return (now - Utilities.GetTime(LAST_REQUEST_TIME_PPKEY, Epoch)).Days >= daysBetweenRequests;
            // Any other mode value has no thresholds, and the routine below stores nothing for it.
            default:
                return true;
        }
    }

    public IEnumerator<Wait> MakeRatingRequest(float delay)
    {
        yield return Wait.Seconds(delay);
        World.Platform.RatingDialog.Request();
        switch (requestMode)
        {
            case RequestMode.GameBased:
                // Read after the delay, so a game started during the wait is already in the stored
                // count.
                World.Preferences.SetInt(LAST_REQUEST_GAMES_PLAYED_PPKEY, GetGamesPlayed());
                break;
            case RequestMode.TimeBased:
                Utilities.StoreTime(LAST_REQUEST_TIME_PPKEY, Now());
                break;
        }
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    protected override void OnEnabled() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisabled() => GameManager.GameStateChanged -= GameManager_GameStateChanged;

    protected override void OnStarted()
    {
        // Written only while nothing is stored, so later starts keep the first start's time.
        if (Utilities.GetTime(INSTALL_TIMESTAMP_PPKEY, Epoch) == Epoch) Utilities.StoreTime(INSTALL_TIMESTAMP_PPKEY, Now());
    }

    internal static void ResetClassWideState() => _instance = null;
}
