using System.Text.Json.Nodes;

namespace Wingstep.Game.Tests.Support;

/// <summary>A received request body split into its pairs, with the parameter object decoded.</summary>
public sealed record RequestBody(IReadOnlyDictionary<string, string> Pairs, JsonObject Params)
{
    public static RequestBody Read(ReceivedRequest request, bool aes)
    {
        var pairs = request.Body.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var json = TestWire.DecodeParam(pairs["encryptdata"], aes);
        return new RequestBody(pairs, JsonNode.Parse(json)!.AsObject());
    }
}
