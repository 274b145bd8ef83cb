using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wingstep.Protocol;

/// <summary>The JSON forms of the protocol: how request parameters are written and how a value reads as text.</summary>
public static class WireJson
{
    /// <summary>
    /// The request format: members in insertion order, two-space indents, "\n" line ends, a space after each
    /// colon. Non-ASCII text stays readable; the text is form-escaped afterwards anyway.
    /// </summary>
    public static JsonSerializerOptions Indented { get; } = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A JSON value's plain text: a text without quotes, a number as written, True/False, null as none.</summary>
    /// <exception cref="InvalidOperationException">A text holding an unpaired surrogate.</exception>
    public static string? TextForm(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.True => "True",
        JsonValue v when v.GetValueKind() == JsonValueKind.False => "False",
        JsonValue v => v.ToJsonString(),
        _ => node.ToJsonString(Indented),
    };
}
