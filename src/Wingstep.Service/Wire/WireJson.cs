using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wingstep.Service.Wire;

/// <summary>JSON settings of the reply envelope: the protocol's member names are all lower case.</summary>
public static class WireJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = new LowerCaseNamingPolicy(),
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static string Serialize(Envelope envelope) => JsonSerializer.Serialize(envelope, Options);

    private sealed class LowerCaseNamingPolicy : JsonNamingPolicy
    {
        public override string ConvertName(string name) => name.ToLowerInvariant();
    }
}
