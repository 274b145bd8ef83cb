using System.Globalization;
using Tamlo;
using Wingstep.Engine.Storage;

namespace Wingstep.Game.Shared;

/// <summary>
/// One key the game stores and what a value under it may be: a whole number from <see cref="Min"/> to
/// <see cref="Max"/>, or (<see cref="IsTime"/>) a date-time in the stored text form, where an empty text means none.
/// </summary>
internal sealed record StoredKey(string Name, string DefaultText, int Min = 0, int Max = int.MaxValue, bool IsTime = false)
{
    public static StoredKey Time(string name, string defaultText) => new(name, defaultText, IsTime: true);

    public static StoredKey Flag(string name, int off, int on, string defaultText) => new(name, defaultText, Math.Min(off, on), Math.Max(off, on));

    /// <summary>Why the stored value cannot be used, or null when it can (or nothing is stored).</summary>
    public string? Problem(IPreferenceStore preferences)
    {
        if (!preferences.HasKey(Name)) return null;
        if (IsTime)
        {
            if (!preferences.HoldsText(Name)) return string.Create(CultureInfo.InvariantCulture, $"holds the number {preferences.GetInt(Name)}, not a date-time");
            var text = preferences.GetString(Name);
            return text.Length == 0 || Utilities.TryParseTime(text, out _) ? null : $"holds \"{text}\", not a date-time";
        }
        if (preferences.HoldsText(Name)) return $"holds the text \"{preferences.GetString(Name)}\", not a whole number";
        var value = preferences.GetInt(Name);
        if (value < Min) return string.Create(CultureInfo.InvariantCulture, $"holds {value}, below {Min}");
        if (value > Max) return string.Create(CultureInfo.InvariantCulture, $"holds {value}, above {Max}");
        return null;
    }
}
