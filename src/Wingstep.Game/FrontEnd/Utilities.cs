using System.Globalization;
using Wingstep.Engine.Core;

namespace Tamlo;

/// <summary>Class-wide helpers of the front end: the click sound and date-times in the preference store.</summary>
public static class Utilities
{
    public static void ButtonClickSound()
    {
        if (World is null) return;
        var sound = SoundManager.Instance;
        sound.PlaySound(sound.button, true, 1.0f);
    }

    /// <summary>Stores <paramref name="time"/> as the signed decimal text of its 64-bit binary form and saves at once.</summary>
    public static void StoreTime(string ppkey, DateTime time)
    {
        if (World is not { } world) return;
        world.Preferences.SetString(ppkey, time.ToBinary().ToString(CultureInfo.InvariantCulture));
        world.Preferences.Save();
    }

    public static DateTime GetTime(string ppkey, DateTime defaultTime)
    {
        var text = World?.Preferences.GetString(ppkey, "") ?? "";
        if (text.Length == 0) return defaultTime;
        return DateTime.FromBinary(long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    private static World? World => RatingRequester.Instance?.World;
}
