using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>Reading members of the service's answers, and the one-line JSON form used in log lines.</summary>
internal static class JsonRead
{
    private static readonly JsonSerializerOptions OneLine = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>True when the node is a JSON number with a whole value in the 32-bit range.</summary>
    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    /// <summary>True when the node is a whole JSON number from 0 to the 32-bit limit: a balance or a count, never below zero.</summary>
    public static bool TryCount(JsonNode? node, out int value) => TryInt(node, out value) && value >= 0;

    /// <summary>True when the node is a JSON number.</summary>
    public static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    /// <summary>The value as one line of JSON, non-ASCII text kept readable.</summary>
    public static string Text(JsonNode? node) => node?.ToJsonString(OneLine) ?? "null";
}
