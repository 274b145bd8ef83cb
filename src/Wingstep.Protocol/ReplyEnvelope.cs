using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wingstep.Protocol;

/// <summary>
/// Reading a reply text as the protocol's envelope: one JSON object with a <c>code</c> member. A member given
/// twice keeps its last value, as common JSON readers do; every text in the reply must be readable, so that
/// no handler meets a value it cannot read later.
/// </summary>
public static class ReplyEnvelope
{
    /// <summary>The reply and its code's text form; false with the reason when the text is not an envelope.</summary>
    public static bool TryRead(string text, out JsonObject reply, out string? code, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        reply = null!;
        code = null;
        try
        {
            // The zero padding of AES replies is not part of the JSON.
            using var document = JsonDocument.Parse(text.AsMemory().TrimEnd('\0'));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object";
                return false;
            }
            reply = (JsonObject)ToNode(document.RootElement)!;
            if (!reply.TryGetPropertyValue("code", out var codeNode))
            {
                problem = "has no code";
                return false;
            }
            code = WireJson.TextForm(codeNode);
        }
        catch (JsonException e)
        {
            problem = "is not JSON: " + e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            problem = "is not readable: " + e.Message;
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>A detached copy of the element; a member given twice keeps the last value.</summary>
    /// <exception cref="InvalidOperationException">A text holding an unpaired surrogate.</exception>
    private static JsonNode? ToNode(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var node = new JsonObject();
                foreach (var member in element.EnumerateObject()) node[member.Name] = ToNode(member.Value);
                return node;
            }
            case JsonValueKind.Array:
            {
                var node = new JsonArray();
                foreach (var item in element.EnumerateArray()) node.Add(ToNode(item));
                return node;
            }
            case JsonValueKind.String:
                return JsonValue.Create(element.GetString()!);
            case JsonValueKind.Number:
                // Parsed from its own text, so the value outlives the document and keeps its written form.
                return JsonNode.Parse(element.GetRawText());
            case JsonValueKind.True:
                return JsonValue.Create(true);
            case JsonValueKind.False:
                return JsonValue.Create(false);
            default:
                return null;
        }
    }
}
