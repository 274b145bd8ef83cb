using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wingstep.Service.Endpoints;

/// <summary>Reads typed members of a parameter object.</summary>
public static class Params
{
    /// <summary>A whole number of at least 1, or null with the refusal text in <paramref name="error"/>.</summary>
    public static int? PositiveInt(JsonObject parameters, string name, out string error)
    {
        error = "";
        if (!parameters.TryGetPropertyValue(name, out var node) || node is null)
        {
            error = $"The parameter \"{name}\" is missing.";
            return null;
        }

        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number
            || !value.TryGetValue<int>(out var number))
        {
            error = $"The parameter \"{name}\" must be a whole number.";
            return null;
        }

        if (number < 1)
        {
            error = $"The parameter \"{name}\" must be at least 1.";
            return null;
        }

        return number;
    }

    /// <summary>
    /// Whether the member, when present, names this account and nothing else: its id as text or as a whole
    /// number. An absent or null member names none and passes; any other value (another id, a fraction, a
    /// list, an object, true) does not.
    /// </summary>
    public static bool NamesOnly(JsonObject parameters, string name, long accountId)
    {
        if (!parameters.TryGetPropertyValue(name, out var node) || node is null) return true;
        if (node is not JsonValue value) return false;
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>() == accountId.ToString(CultureInfo.InvariantCulture),
            JsonValueKind.Number => value.TryGetValue<long>(out var number) && number == accountId,
            _ => false,
        };
    }

    /// <summary>A text member, or null when it is absent or not a text.</summary>
    public static string? Text(JsonObject parameters, string name) =>
        parameters.TryGetPropertyValue(name, out var node) && node is JsonValue value && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : null;
}
