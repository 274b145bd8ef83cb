/*
 * Exercises the static helpers of Utilities: URL escaping, the support mail and store links,
 * shuffled indices, stored times and a wait on real time. Apart from escaping, each is tested
 * within a GameWorld, whose headless URL opener and in-memory preferences hold the results to
 * check. Tests that need certain app details or a certain device set them on the world first and
 * then call the helper.
 */
using System.Globalization;
using Tamlo;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Routines;

namespace Wingstep.Game.Tests.FrontEnd;

[Collection(GameCollection.Name)]
public sealed class UtilitiesTests
{
    /// <summary>
    /// The last case shows that escaping works on UTF-8 bytes: é is the two bytes c3 a9 and gives
    /// two escapes, the tab gives %09, and the tilde stays as it is.
    /// </summary>
    [Theory]
    [InlineData("a b+c", "a%20b%2bc")]
    [InlineData("", "")]
    [InlineData("N [1.2] Support", "N%20%5b1.2%5d%20Support")]
    [InlineData("x@y.z/?&=#", "x%40y.z%2f%3f%26%3d%23")]
    [InlineData("é\t~", "%c3%a9%09~")]
    public void Escaping_writes_spaces_as_percent_20_and_reserved_control_and_non_ascii_bytes_as_lower_case_hex(string text, string expected) =>
        Assert.Equal(expected, Utilities.EscapeURL(text));

    [Fact]
    public void Contact_opens_a_mail_to_support_with_name_and_version_in_the_subject_and_an_empty_body()
    {
        using var game = new GameWorld();
        var app = AppInfo.Instance!;
        // Short known values let the expected subject be written out: "N [1.2] Support" with its
        // spaces and brackets escaped. The address itself goes in unescaped.
        app.APP_NAME = "N";
        app.version = "1.2";

        Utilities.ContactUs();

        Assert.Equal("mailto:" + app.SUPPORT_EMAIL + "?subject=N%20%5b1.2%5d%20Support&body=", Assert.Single(((HeadlessUrlOpener)game.World.Platform.UrlOpener).Opened));
    }

    [Theory]
    [InlineData(DevicePlatform.Android, true)]
    [InlineData(DevicePlatform.IPhone, true)]
    [InlineData(DevicePlatform.Desktop, false)]
    public void Rating_opens_the_store_page_of_the_phone_platform_and_nothing_elsewhere(DevicePlatform device, bool opens)
    {
        using var game = new GameWorld();
        game.Step();
        // The device is set after the first frame, so the choice of store has to follow the device
        // at the time of the call.
        game.World.Platform.Device = device;
        var app = AppInfo.Instance!;

        Utilities.RateApp();

        var opened = ((HeadlessUrlOpener)game.World.Platform.UrlOpener).Opened;
        if (!opens) Assert.Empty(opened);
        else Assert.Equal(device == DevicePlatform.Android ? app.PLAYSTORE_LINK : app.APPSTORE_LINK, Assert.Single(opened));
        // Checks the link itself and not the opening, so it holds for the desktop case too, where
        // the App Store link is the one examined.
        Assert.EndsWith(device == DevicePlatform.Android ? app.BUNDLE_ID : app.APPSTORE_ID, device == DevicePlatform.Android ? app.PLAYSTORE_LINK : app.APPSTORE_LINK);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public void Shuffled_indices_are_a_permutation(int length)
    {
        using var game = new GameWorld();
        // Sorting must give back 0 to length - 1, which fails if an index is missing or repeated.
        // Length 0 must give an empty result.
        Assert.Equal(Enumerable.Range(0, length), Utilities.GenerateShuffleIndices(length).Order());
    }

    [Fact]
    public void A_stored_time_reads_back_the_same_instant_and_a_local_one_is_stored_as_a_negative_decimal()
    {
        using var game = new GameWorld();
        // 1234 ticks are 0.1234 ms, so a stored form that kept only whole milliseconds would not
        // read back equal.
        var local = new DateTime(2026, 12, 24, 13, 5, 7, DateTimeKind.Local).AddTicks(1234);
        var utc = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var fallback = new DateTime(2001, 1, 1);

        Utilities.StoreTime("LOCAL", local);
        Utilities.StoreTime("UTC", utc);

        // A local time sets the top bit of the 64-bit value, which makes the signed number
        // negative.
        Assert.StartsWith("-", game.Preferences.GetString("LOCAL"));
        // Kind 1 (UTC) in bits 63–62, the ticks below.
        Assert.Equal((utc.Ticks | 1L << 62).ToString(CultureInfo.InvariantCulture), game.Preferences.GetString("UTC"));
        Assert.Equal((local, DateTimeKind.Local), Read("LOCAL"));
        Assert.Equal((utc, DateTimeKind.Utc), Read("UTC"));
        // A missing key gives the fallback, while a stored text that is no number throws instead
        // of falling back.
        Assert.Equal(fallback, Utilities.GetTime("MISSING", fallback));
        game.Preferences.SetString("BAD", "12x");
        Assert.Throws<FormatException>(() => Utilities.GetTime("BAD", fallback));

        (DateTime, DateTimeKind) Read(string key)
        {
            // DateTime equality ignores Kind, so the kind is returned beside the time and compared
            // separately.
            var time = Utilities.GetTime(key, fallback);
            return (time, time.Kind);
        }
    }

    [Fact]
    public void The_real_time_wait_ignores_the_game_clock()
    {
        using var game = new GameWorld();
        // At scale 0 the game clock stands still, so a wait that used it would never end. The
        // one-second wait must still be running after 0.9 s of frames and be over after 1.1 s.
        game.World.Time.Scale = 0f;
        var done = false;
        game.Screens.StartRoutine(Wait());
        game.RunSeconds(0.9f);
        Assert.False(done);
        game.RunSeconds(0.2f);
        Assert.True(done);

        IEnumerator<Wait> Wait()
        {
            // The inner wait is advanced by hand and each of its waits passed on to the routine
            // runner, so the flag is set in the same resume in which the inner wait ends.
            var inner = Utilities.CRWaitForRealSeconds(1f);
            while (inner.MoveNext()) yield return inner.Current;
            done = true;
        }
    }
}
