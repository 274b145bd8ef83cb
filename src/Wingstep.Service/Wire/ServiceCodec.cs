using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wingstep.Protocol;

namespace Wingstep.Service.Wire;

/// <summary>
/// The service's side of the wire encoding in its configured mode, on the protocol's <see cref="WireCodec"/>
/// so both ends share one implementation; this adds only the service's keys, the JSON checks and the reply cache.
/// </summary>
public sealed class ServiceCodec(WireMode mode, WireKeys keys)
{
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    private readonly ReplyCache _replies = new();

    public WireMode Mode { get; } = mode;

    public string ContentType => Mode == WireMode.Aes ? "text/plain; charset=utf-8" : "application/octet-stream";

    /// <summary>The parameter object carried by <c>encryptdata</c>, given as the UTF-8 bytes it had in the form body.</summary>
    /// <exception cref="BadRequestException">The value does not decode to a JSON object.</exception>
    public JsonObject DecodeParams(ReadOnlySpan<byte> encryptdata)
    {
        ReadOnlyMemory<byte> json;
        try
        {
            json = WireCodec.DecodeParam(encryptdata, Mode == WireMode.Aes, keys);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw new BadRequestException("encryptdata does not decode in this service's encoding.");
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json.Span, documentOptions: StrictJson);
        }
        catch (JsonException)
        {
            throw new BadRequestException("encryptdata is not JSON.");
        }

        return node as JsonObject ?? throw new BadRequestException("encryptdata is not a JSON object.");
    }

    /// <summary>The reply body of an envelope, as the client's reply step decodes it. The array is shared: never write to it.</summary>
    public byte[] EncodeReply(Envelope envelope)
    {
        var json = WireJson.Serialize(envelope);
        if (_replies.Find(json, out var hash) is { } kept) return kept;
        var reply = WireCodec.EncodeReply(json, Mode == WireMode.Aes, keys);
        _replies.Offer(json, hash, reply);
        return reply;
    }
}
