/*
 * Tests the offline game services: scores and achievements stored in a file, the screens that list
 * them, and the banner shown on an unlock. Each test builds its services through the Services
 * helper, which points at one file in the test's temporary folder, so a second instance sees what
 * the first one saved. Time comes from the _now field, which a test moves by hand, while banners
 * run on the world's own steps. Log lines are gathered from the constructor until Dispose.
 */
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class LocalGameServicesTests : IDisposable
{
    private static readonly LocalAchievement[] Catalogue = [new("Take-off", 10), new("Jet Stream", 100)];

    private readonly TempDirectory _folder = new();
    private readonly CaptureLogSink _log = new();
    private readonly LogCapture _capture;
    /// <summary>
    /// The services read this through a lambda, so a change here reaches instances that already
    /// exist.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case has its own
    /// folder, sink and clock.
    /// </summary>
    public LocalGameServicesTests() => _capture = Log.Capture(_log);

    public void Dispose()
    {
        _capture.Dispose();
        _folder.Dispose();
    }

    private string FilePath => Path.Combine(_folder.Path, GameServicesFile.FileName);

    // Read ahead, the file is read on a thread of its own before the sign-in takes it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scores_and_unlocks_are_kept_in_their_file_and_come_back_at_the_next_sign_in(bool readAhead)
    {
        var firstWorld = new World();
        var first = Services(firstWorld);
        first.SignIn();
        // Ten scores go in, with 120 twice and a minute between reports, so both the cut-off of
        // the list and the order of equal scores can be seen below.
        foreach (var score in new long[] { 40, 120, 7, 120, 3, 9, 11, 15, 60, 2 })
        {
            first.ReportScore("Score", score);
            _now = _now.AddMinutes(1);
        }
        first.UnlockAchievement("Take-off");
        first.UnlockAchievement("Take-off");
        first.UnlockAchievement("Nobody's");

        var world = new World();
        var second = Services(world);
        if (readAhead) second.ReadAhead();
        // Starts at 0 so that the null asserted later proves the callback ran and reported no
        // score before the sign-in. The load after the sign-in starts from null for the same
        // reason.
        long? loadedBefore = 0;
        second.LoadPlayerScore("Score", (_, s) => loadedBefore = s);
        var signedIn = 0;
        second.SignedIn += () => signedIn++;
        second.SignIn();
        long? loaded = null;
        second.LoadPlayerScore("Score", (_, s) => loaded = s);

        Assert.Null(loadedBefore);
        Assert.Equal(1, signedIn);
        Assert.Equal(120, loaded);
        var entries = second.Record.Leaderboards["Score"];
        // Eight of the ten scores remain, highest first; the two lowest, 3 and 2, have dropped
        // out.
        Assert.Equal([120L, 120, 60, 40, 15, 11, 9, 7], entries.Select(e => e.Score));
        // Of two equal scores the earlier one ranks first.
        Assert.True(entries[0].Date < entries[1].Date);
        Assert.Equal(["Take-off"], second.Record.Achievements.Keys);
        // The whole list of warnings is compared, so the repeated unlock of Take-off must not have
        // logged one either.
        Assert.Equal(["Game services: no achievement named 'Nobody's' is configured; nothing unlocked."], _log.Texts(LogLevel.Warning));
        // One banner for the one unlock, gone after its few seconds.
        Assert.Single(firstWorld.Roots, r => r.Name == LocalGameServices.BannerName && r.ActiveSelf);
        // 190 steps of 1/60 s are about 3.2 seconds.
        for (var i = 0; i < 190; i++) firstWorld.Step(1f / 60f, default);
        Assert.DoesNotContain(firstWorld.Roots, r => r.Name == LocalGameServices.BannerName && r.ActiveSelf);
    }

    [Fact]
    public void The_screens_list_the_best_scores_with_dates_and_every_achievement_with_its_score_and_state()
    {
        var world = new World();
        var services = Services(world);
        services.SignIn();
        services.ReportScore("Score", 42);
        services.UnlockAchievement("Take-off");

        services.ShowLeaderboards();
        var leaderboard = PlatformScreens.Texts(world, LocalGameServices.LeaderboardScreenName);
        PlatformScreens.Press(world, LocalGameServices.LeaderboardScreenName, "Close");
        services.ShowAchievements();
        var achievements = PlatformScreens.Texts(world, LocalGameServices.AchievementsScreenName);

        Assert.Equal(["LEADERBOARD", "Score · your best runs", "1", "42", _now.ToLocalTime().ToString("d MMM yyyy, HH:mm", System.Globalization.CultureInfo.InvariantCulture), "Close"], leaderboard);
        Assert.Null(PlatformScreens.Open(world, LocalGameServices.LeaderboardScreenName));
        Assert.Equal(
            ["ACHIEVEMENTS", "1 of 2 unlocked",
             "Take-off", "Score exactly 10", _now.ToLocalTime().ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture),
             "Jet Stream", "Score exactly 100", "Locked", "Close"],
            achievements);
    }

    [Fact]
    public void An_alert_raised_over_the_leaderboard_shows_and_takes_presses_above_it_and_the_back_key_closes_the_topmost_first()
    {
        var world = new World();
        var alerts = new DialogAlertService(world);
        var services = Services(world);
        services.SignIn();
        services.ShowLeaderboards();
        var answers = new List<int>();
        alerts.ShowChoice("Exit Game", "Are you sure you want to exit?", "Yes", "No", answers.Add);

        // The hit test at the centre of Yes must return that very button; if the leaderboard lay
        // above the alert, something else would be hit.
        var yes = alerts.Open.Single().FindChild("Card")!.FindChild("Yes")!.RequireComponent<Button>();
        Assert.Same(yes, world.Ui.HitTest(yes.Rect.Center));
        Assert.True(world.Ui.PressBack());
        // Back answers the alert with 1, the index of the second choice, No. The leaderboard stays
        // open until the next back press, and a third press finds nothing to close and returns
        // false.
        Assert.Equal([1], answers);
        Assert.NotNull(PlatformScreens.Open(world, LocalGameServices.LeaderboardScreenName));
        Assert.True(world.Ui.PressBack());
        Assert.Null(PlatformScreens.Open(world, LocalGameServices.LeaderboardScreenName));
        Assert.False(world.Ui.PressBack());
    }

    // A drawn world has the banner from the sign-in on, an undrawn one from its first unlock: the same banner either way.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unlock_while_the_banner_shows_takes_it_over_with_its_own_text_and_seconds(bool drawn)
    {
        var world = new World();
        world.Views.ForDrawing = drawn;
        var services = Services(world);
        services.SignIn();
        bool Showing() => world.Roots.Any(r => r.Name == LocalGameServices.BannerName && r.ActiveSelf);
        void Seconds(float seconds)
        {
            // The world moves only when stepped, so these seconds are simulated: 1.2 seconds are
            // 72 steps and no real waiting.
            for (var i = 0; i < (int)(seconds * 60f); i++) world.Step(1f / 60f, default);
        }

        services.UnlockAchievement("Take-off");
        Seconds(2f);
        services.UnlockAchievement("Jet Stream");
        var text = PlatformScreens.Texts(world, LocalGameServices.BannerName);
        Seconds(2f);
        // Four seconds after the first unlock but two after the second. The first banner's time
        // would be over by now, so a banner still showing has taken the second unlock's time; 1.2
        // seconds later that has run out too.
        var showingPastTheFirstsSeconds = Showing();
        Seconds(1.2f);

        Assert.Equal(["Achievement unlocked: Jet Stream"], text);
        Assert.True(showingPastTheFirstsSeconds);
        Assert.False(Showing());
        // Hidden roots count here as well, so the second unlock must have reused the banner object
        // instead of adding another.
        Assert.Single(world.Roots, r => r.Name == LocalGameServices.BannerName);
        Assert.Equal(["Game services: achievement 'Take-off' unlocked.", "Game services: achievement 'Jet Stream' unlocked."],
            _log.Texts(LogLevel.Info).Where(t => t.Contains("unlocked.", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_services_start_empty(bool readAhead)
    {
        // The text lacks its last closing brace, so it is not valid JSON, and it holds a null
        // entry besides.
        File.WriteAllText(FilePath, "{\"Leaderboards\": {\"Score\": [null]}");
        var services = Services(new World());
        if (readAhead) services.ReadAhead();

        services.SignIn();
        services.ReportScore("Score", 5);

        Assert.True(File.Exists(FilePath + ".corrupt"));
        Assert.Equal([5L], services.Record.Leaderboards["Score"].Select(e => e.Score));
        // One warning is expected with or without reading ahead, so the early read must not report
        // the damage a second time.
        Assert.Single(_log.Texts(LogLevel.Warning));
        // A separate GameServicesFile reads from disk, which shows that the new score was saved
        // over the unreadable file and not just kept in memory.
        Assert.Equal([5L], new GameServicesFile(FilePath).Load().Leaderboards["Score"].Select(e => e.Score));
    }

    private LocalGameServices Services(World world) => new(world, new GameServicesFile(FilePath), Catalogue, () => _now);
}
