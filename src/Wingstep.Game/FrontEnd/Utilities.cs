using System.Globalization;
using System.Text;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Routines;

namespace Tamlo;

/// <summary>
/// Class-wide helpers of the front end: the click sound, scene loading, store, social and support links, URL
/// escaping, a shuffled index list, date-times in the preference store and a wait in real time. They reach the
/// running game through the app-information keeper, which lives as long as the game does.
/// </summary>
public static class Utilities
{
    // Bytes written as %xx besides controls and non-ASCII ones.
    private const string Reserved = "&;:<>=?'/\\!#%+$,{}|^[]@\"`";

    public static void ButtonClickSound()
    {
        if (AppInfo.Instance is null) return;
        var sound = SoundManager.Instance;
        sound.PlaySound(sound.button, true, 1.0f);
    }

    public static void GoToScene(string sceneName) => World?.Scenes.Load(sceneName);

    public static void RateApp()
    {
        if (AppInfo.Instance is not { } app) return;
        OpenForDevice(app.APPSTORE_LINK, app.PLAYSTORE_LINK);
    }

    public static void ShowMoreGames()
    {
        if (AppInfo.Instance is not { } app) return;
        OpenForDevice(app.APPSTORE_HOMEPAGE, app.PLAYSTORE_HOMEPAGE);
    }

    public static void OpenFacebookPage() => Open(AppInfo.Instance?.FACEBOOK_LINK);

    public static void OpenTwitterPage() => Open(AppInfo.Instance?.TWITTER_LINK);

    public static void ContactUs()
    {
        if (AppInfo.Instance is not { } app) return;
        var subject = EscapeURL(app.APP_NAME + " [" + app.version + "] Support");
        var body = EscapeURL("");
        Open("mailto:" + app.SUPPORT_EMAIL + "?subject=" + subject + "&body=" + body);
    }

    public static string EscapeURL(string url)
    {
        var text = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(url))
        {
            if (b == 0x20) text.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b, StringComparison.Ordinal)) text.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else text.Append((char)b);
        }
        return text.Replace("+", "%20").ToString();
    }

    /// <summary>A uniformly shuffled permutation of 0 … length − 1 (Fisher–Yates, front to back), from the game's random source.</summary>
    public static int[] GenerateShuffleIndices(int length)
    {
        var indices = new int[length];
        for (var i = 0; i < length; i++) indices[i] = i;
        var random = World?.Random;
        for (var i = 0; i < length; i++)
        {
            var j = random is null ? i : random.Range(i, length);
            (indices[i], indices[j]) = (indices[j], indices[i]);
        }
        return indices;
    }

    /// <summary>
    /// Stores <paramref name="time"/> as the signed decimal text of its 64-bit binary form (kind in the top two
    /// bits, UTC ticks below; a local time reads negative) and saves at once.
    /// </summary>
    public static void StoreTime(string ppkey, DateTime time)
    {
        if (World is not { } world) return;
        world.Preferences.SetString(ppkey, time.ToBinary().ToString(CultureInfo.InvariantCulture));
        world.Preferences.Save();
    }

    /// <summary>The date-time stored under <paramref name="ppkey"/>, or <paramref name="defaultTime"/>; a text that is no 64-bit integer throws <see cref="FormatException"/>.</summary>
    public static DateTime GetTime(string ppkey, DateTime defaultTime)
    {
        var text = World?.Preferences.GetString(ppkey, "") ?? "";
        if (text.Length == 0) return defaultTime;
        return DateTime.FromBinary(long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the stored text form of a date-time; false when it is no 64-bit integer or no date-time's binary form.</summary>
    internal static bool TryParseTime(string text, out DateTime time)
    {
        time = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return false;
        try
        {
            time = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            // A number, but no date-time's binary form (ticks beyond the last representable day).
            return false;
        }
    }

    public static IEnumerator<Wait> CRWaitForRealSeconds(float time)
    {
        var world = World;
        if (world is null) yield break;
        var end = world.Time.Real + time;
        while (world.Time.Real < end) yield return Wait.NextFrame;
    }

    private static World? World => AppInfo.Instance?.World;

    private static void OpenForDevice(string iphone, string android)
    {
        switch (World?.Platform.Device)
        {
            case DevicePlatform.IPhone: Open(iphone); break;
            case DevicePlatform.Android: Open(android); break;
        }
    }

    private static void Open(string? url)
    {
        if (url is not null) World?.Platform.UrlOpener.Open(url);
    }
}
