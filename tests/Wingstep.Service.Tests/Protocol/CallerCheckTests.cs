using System.Text.Json.Nodes;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

/// <summary>Every endpoint but login acts only for the account whose current token comes with the request.</summary>
public sealed class CallerCheckTests
{
    public static TheoryData<string, string> Endpoints() => new()
    {
        { "/sync/payresult", """{"uuid":"UID"}""" },
        { "/shop/list", """{"uuid":"UID"}""" },
        { "/gem/cost", """{"gem":1,"uuid":"UID"}""" },
        { "/gem/add", """{"gem":1,"uuid":"UID"}""" },
        { "/shop/buy", """{"id":1,"uuid":"UID"}""" },
        { "/account/create", """{"uuid":"UID"}""" },
        { "/account/updatepwd", """{"uuid":"UID"}""" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task A_wrong_missing_or_foreign_token_is_refused(string path, string parameters)
    {
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var victim = await service.LoggedInClientAsync("victim");
        await victim.AddAsync(500);
        var attacker = await service.LoggedInClientAsync("attacker");

        var forged = new (string? Token, string? Uid)[]
        {
            (new string('0', 64), victim.Uid),   // guessed token
            (attacker.Token, victim.Uid),        // own token, someone else's account
            (null, victim.Uid),                  // no token at all
            (victim.Token, null),                // token without an account id
            (victim.Token, "not-a-number"),
        };
        foreach (var (token, uid) in forged)
        {
            var client = service.Client("attacker");
            client.Token = token;
            client.Uid = uid;
            var reply = await client.PostAsync(path, JsonNode.Parse(parameters.Replace("UID", victim.Uid))!.AsObject());
            Assert.Equal(0, (int)reply["code"]!);
            Assert.Contains("log in", (string)reply["msg"]!);
            Assert.Null(reply["data"]);
        }

        Assert.Equal(500, (int)(await service.Client("victim").LoginAsync())["gem"]!);
    }

    [Fact]
    public async Task Parameters_naming_another_account_are_refused()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var victim = await service.LoggedInClientAsync("victim");
        await victim.AddAsync(500);
        var attacker = await service.LoggedInClientAsync("attacker");

        var reply = await attacker.PostAsync("/gem/cost", new JsonObject { ["gem"] = 500, ["uuid"] = victim.Uid });

        Assert.Equal(0, (int)reply["code"]!);
        Assert.Contains("does not match", (string)reply["msg"]!);
        Assert.Equal(500, (int)(await service.Client("victim").LoginAsync())["gem"]!);
    }
}
