/*
 * Request builds the dialog when CanRequest allows it, and the presses then arrive in Choose,
 * RateNow or Later. A pick is only held in _chosen until RateNow copies it to Rating and writes
 * the marker file, whose existence makes CanRequest refuse in later runs. _shownThisRun blocks a
 * second showing in this run, even after "Later".
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// The store's rating dialog, drawn in the game: five stars to pick from, "Rate now" and "Later". Like a store's
/// own dialog it keeps its limits: it is shown at most once in a run, and never again once the player has rated.
/// </summary>
public sealed class DesktopRatingDialog(World world, string ratedMarkerPath) : IRatingDialog
{
    public const string ScreenName = "RatingDialog";
    private const int Stars = 5;

    private PlatformScreen? _screen;
    private Button? _rateButton;
    private bool _shownThisRun;
    private int _chosen;

    /// <summary>Stars the player gave with "Rate now" in this run; 0 when none.</summary>
    public int Rating { get; private set; }

    /// <summary>
    /// The closed screen stays in _screen, so its IsOpen decides, not the reference alone.
    /// </summary>
    public bool IsShowing => _screen is { IsOpen: true };

    public bool CanRequest
    {
        // Each read checks the disk, and a refusal also writes a log line, so this is not a getter
        // to poll every frame.
        get
        {
            if (File.Exists(ratedMarkerPath))
            {
                Log.Info("Rating dialog: not shown, the player has rated the game already.");
                return false;
            }
            if (_shownThisRun)
            {
                Log.Info("Rating dialog: not shown, it was shown once in this run already.");
                return false;
            }
            return true;
        }
    }

    public void Request()
    {
        if (!CanRequest) return;
        _shownThisRun = true;
        _chosen = 0;
        var screen = new PlatformScreen(world, ScreenName, "Enjoying Wingstep?", new Vector2(880f, 640f));
        PlatformScreen.AddLabel(screen.Card, "Message", "Tap a star to rate it.", 50f, new Vector2(0f, 200f), PlatformScreen.Muted);
        var stars = new Image[Stars];
        for (var i = 0; i < Stars; i++)
        {
            // A fresh local per pass, so each listener keeps its own number; capturing i would
            // hand 5 to every star.
            var value = i + 1;
            var button = screen.Card.CreateChild("star" + value).AddComponent<Button>();
            button.Anchor = new Vector2(0.5f, 0f);
            // Centres the row on the middle star: i = 0 to 4 gives x = -300, -150, 0, 150, 300,
            // leaving gaps of 20 between stars 130 wide.
            button.Offset = new Vector2((i - 2) * 150f, 340f);
            button.Size = new Vector2(130f, 130f);
            button.Color = Engine.Rendering.Color.Clear;
            var star = button.GameObject.CreateChild("Icon").AddComponent<Image>();
            star.Icon = "star";
            star.Size = button.Size;
            stars[i] = star;
            button.AddListener(() => Choose(value, stars));
        }
        _rateButton = screen.AddButton("Rate now", "Rate now", new Vector2(-190f, -110f), new Vector2(340f, 130f), PlatformScreen.Secondary, RateNow);
        screen.PressOnBack(screen.AddButton("Later", "Later", new Vector2(190f, -110f), new Vector2(340f, 130f), PlatformScreen.Secondary, Later));
        // Runs after _rateButton is assigned, so "Rate now" starts disabled and all stars start
        // dim.
        Choose(0, stars);
        _screen = screen;
        Log.Info("Rating dialog shown.");
    }

    private void Choose(int value, Image[] stars)
    {
        _chosen = value;
        // Stars below the value turn gold: a value of 3 lights indexes 0 to 2 and dims 3 and 4.
        for (var i = 0; i < stars.Length; i++) stars[i].Color = i < value ? PlatformScreen.Gold : PlatformScreen.Secondary.WithAlpha(0.45f);
        // "Rate now" turns to the action colour once there is a rating to send.
        if (_rateButton is not null)
        {
            _rateButton.Interactable = value > 0;
            _rateButton.Color = value > 0 ? PlatformScreen.Primary : PlatformScreen.Secondary;
        }
    }

    private void RateNow()
    {
        if (_chosen == 0) return;
        Rating = _chosen;
        try
        {
            // CanRequest tests only that this file exists; the number inside is not read back
            // here.
            File.WriteAllText(ratedMarkerPath, Rating.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write still keeps Rating and closes the dialog, but without a marker the
            // next run may ask again.
            Log.Warning($"Rating dialog: the rating could not be remembered in '{ratedMarkerPath}': {e.Message}");
        }
        Log.Info($"Rating dialog: rated {Rating} of {Stars} stars.");
        _screen?.Close();
    }

    private void Later()
    {
        Log.Info("Rating dialog: later.");
        _screen?.Close();
    }
}
