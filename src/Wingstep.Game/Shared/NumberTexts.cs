using System.Globalization;

namespace Wingstep.Game.Shared;

/// <summary>
/// The texts of a label that shows a number, each made once: a score shown again (the next game's, a best score
/// that stays) costs no new string.
/// </summary>
internal sealed class NumberTexts(string prefix = "")
{
    private readonly Dictionary<int, string> _texts = [];

    public string Of(int value)
    {
        if (!_texts.TryGetValue(value, out var text))
        {
            text = prefix + value.ToString(CultureInfo.InvariantCulture);
            _texts[value] = text;
        }
        return text;
    }
}
