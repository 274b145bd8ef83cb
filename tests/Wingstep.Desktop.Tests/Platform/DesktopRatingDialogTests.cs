/*
 * Drives the rating dialog through its own buttons and checks when it may ask again. Two memories
 * are involved: the dialog object remembers having been shown in this run, and a marker file in a
 * temporary folder carries a given rating over to later runs. A second dialog with a new World and
 * the same marker path plays the part of the next run.
 */
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class DesktopRatingDialogTests : IDisposable
{
    private readonly TempDirectory _folder = new();
    private readonly CaptureLogSink _log = new();
    private readonly LogCapture _capture;

    public DesktopRatingDialogTests() => _capture = Log.Capture(_log);

    public void Dispose()
    {
        _capture.Dispose();
        _folder.Dispose();
    }

    private string Marker => Path.Combine(_folder.Path, ExtrasPlatform.RatedMarkerFileName);

    [Fact]
    public void Later_closes_the_dialog_and_it_is_not_shown_twice_in_one_run()
    {
        var world = new World();
        var dialog = new DesktopRatingDialog(world, Marker);

        Assert.True(dialog.CanRequest);
        dialog.Request();
        Assert.Equal(["Enjoying Wingstep?", "Tap a star to rate it.", "Rate now", "Later"], PlatformScreens.Texts(world, DesktopRatingDialog.ScreenName));
        PlatformScreens.Press(world, DesktopRatingDialog.ScreenName, "Later");

        Assert.False(dialog.IsShowing);
        // Request was called only once, so the info line expected next has to come from closing
        // the dialog or from this read; keep the read ahead of it.
        Assert.False(dialog.CanRequest);
        Assert.Contains("Rating dialog: not shown, it was shown once in this run already.", _log.Texts(LogLevel.Info));
        Assert.False(File.Exists(Marker));
        // Later left no marker, so the next run may ask again.
        Assert.True(new DesktopRatingDialog(new World(), Marker).CanRequest);
    }

    [Fact]
    public void Rate_now_sends_the_chosen_stars_and_the_dialog_never_asks_again()
    {
        var world = new World();
        var dialog = new DesktopRatingDialog(world, Marker);
        dialog.Request();
        var rate = PlatformScreens.Card(world, DesktopRatingDialog.ScreenName).FindChild("Rate now")!.RequireComponent<Button>();
        // Rate now stays disabled until a star is chosen, so no rating can be sent without a
        // value.
        Assert.False(rate.Interactable);

        PlatformScreens.Press(world, DesktopRatingDialog.ScreenName, "star4");
        Assert.True(rate.Interactable);
        rate.Click();

        Assert.Equal(4, dialog.Rating);
        Assert.False(dialog.IsShowing);
        // The new dialog shares only the marker path with the old one, so its refusal must come
        // from the file.
        Assert.False(new DesktopRatingDialog(new World(), Marker).CanRequest);
    }
}
