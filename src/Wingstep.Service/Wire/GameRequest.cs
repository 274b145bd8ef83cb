using System.Text.Json.Nodes;

namespace Wingstep.Service.Wire;

/// <summary>One decoded protocol request: the identity pairs of the body and the decoded parameter object.</summary>
public sealed record GameRequest(string AppId, string DeviceId, string? Token, string? Uuid, JsonObject Params);
