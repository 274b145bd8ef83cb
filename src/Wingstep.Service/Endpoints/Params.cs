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

    /// <summary>A text member, or null when it is absent or not a text.</summary>
    public static string? Text(JsonObject parameters, string name) =>
        parameters.TryGetPropertyValue(name, out var node) && node is JsonValue value
        && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : null;
}
