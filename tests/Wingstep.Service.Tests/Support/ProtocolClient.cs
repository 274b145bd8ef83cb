using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wingstep.Protocol;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// Builds requests exactly as the game does (pairs in the game's order, unescaped, parameters through the shared
/// <see cref="WireCodec"/>) and decodes replies as the game's reply step does.
/// </summary>
internal sealed class ProtocolClient(HttpClient http, WireMode mode, string deviceId)
{
    public const string AppId = "540000";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, IndentSize = 2, NewLine = "\n" };

    /// <summary>The shipped keys, which a service started with default options speaks.</summary>
    public static WireKeys Keys { get; } = new();

    public string? Token { get; set; }

    public string? Uid { get; set; }

    public bool Aes => mode == WireMode.Aes;

    public string Body(JsonObject parameters) => Body(WireCodec.EncodeParam(parameters.ToJsonString(Indented), Aes, Keys));

    /// <summary>A body around an already encoded <c>encryptdata</c>.</summary>
    public string Body(string encryptdata)
    {
        var body = new StringBuilder($"appid={AppId}&os=2&plat=1&deviceid={deviceId}");
        if (!string.IsNullOrEmpty(Token)) body.Append("&token=").Append(Token);
        if (!string.IsNullOrEmpty(Uid)) body.Append("&uuid=").Append(Uid);
        return body.Append("&encryptdata=").Append(encryptdata).ToString();
    }

    /// <summary>Posts and decodes the envelope; the reply must be 200.</summary>
    public async Task<JsonObject> PostAsync(string path, JsonObject parameters)
    {
        using var reply = await PostRawAsync(path, Body(parameters));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return Decode(await reply.Content.ReadAsByteArrayAsync());
    }

    public Task<HttpResponseMessage> PostRawAsync(string path, string body) =>
        http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));

    public JsonObject Decode(byte[] body)
    {
        var text = WireCodec.DecodeReply(body, Aes, Keys).TrimEnd('\0');
        return JsonNode.Parse(text)!.AsObject();
    }

    /// <summary>Logs in with the game's login parameters and keeps the identity for later requests.</summary>
    public async Task<JsonObject> LoginAsync()
    {
        var reply = await PostAsync("/login", new JsonObject
        {
            ["appid"] = AppId, ["openid"] = 1, ["openkey"] = 1, ["os"] = "pc", ["plat"] = 1, ["uuid"] = 1,
        });
        Assert.Equal(1, (int)reply["code"]!);
        var data = reply["data"]!.AsObject();
        Token = (string)data["token"]!;
        Uid = (string)data["uid"]!;
        return data;
    }

    public Task<JsonObject> PostForAccountAsync(string path, JsonObject? extra = null)
    {
        var parameters = new JsonObject();
        foreach (var (key, value) in extra ?? []) parameters[key] = value?.DeepClone();
        parameters["uuid"] = Uid;
        return PostAsync(path, parameters);
    }

    /// <summary>A one-use ticket to claim a run with.</summary>
    public async Task<string> TicketAsync()
    {
        var reply = await PostForAccountAsync("/score/ticket");
        Assert.Equal(1, (int)reply["code"]!);
        return (string)reply["data"]!["ticket"]!;
    }

    /// <summary>The address of the account's payment page with the form token the service issued for it, as the game opens it.</summary>
    public async Task<string> PayPagePathAsync()
    {
        var reply = await PostForAccountAsync("/shop/paypage");
        Assert.Equal(1, (int)reply["code"]!);
        return $"/pay-wap.html?roleid={Uid}&formtoken={(string)reply["data"]!["formtoken"]!}";
    }

    public Task<JsonObject> CostAsync(int gem) => PostForAccountAsync("/gem/cost", new JsonObject { ["gem"] = gem });

    public Task<JsonObject> AddAsync(int gem) => PostForAccountAsync("/gem/add", new JsonObject { ["gem"] = gem });
}
