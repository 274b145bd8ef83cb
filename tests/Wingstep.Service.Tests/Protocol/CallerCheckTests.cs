/*
 * Sends requests whose token, account id and uuid parameter do not belong together, and checks
 * that they are refused and that no balance moves. The first test forges the token and account id
 * that identify the caller; the second keeps a genuine login and varies only the uuid in the body.
 * Their rows are JSON text with the placeholders UID, VICTIM and OWN, filled in at run time
 * because the account ids exist only once the clients have logged in.
 */
using System.Text.Json.Nodes;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

/// <summary>Every endpoint but login acts only for the account whose current token comes with the request.</summary>
public sealed class CallerCheckTests
{
    /// <summary>
    /// An endpoint left out of this list is not covered by the test below, so a new one needs a row
    /// here.
    /// </summary>
    public static TheoryData<string, string> Endpoints() => new()
    {
        { "/sync/payresult", """{"uuid":"UID"}""" },
        { "/shop/list", """{"uuid":"UID"}""" },
        { "/gem/cost", """{"gem":1,"uuid":"UID"}""" },
        { "/gem/add", """{"gem":1,"uuid":"UID"}""" },
        { "/shop/buy", """{"id":1,"uuid":"UID"}""" },
        { "/account/create", """{"uuid":"UID"}""" },
        { "/account/updatepwd", """{"uuid":"UID"}""" },
        { "/shop/paypage", """{"uuid":"UID"}""" },
        { "/score/ticket", """{"uuid":"UID"}""" },
        { "/score/submit", """{"score":1,"ticket":"t","replay":"AA==","uuid":"UID"}""" },
        { "/score/board", """{"uuid":"UID"}""" },
        // A forged request hears that it is not logged in before it hears what else is wrong with it.
        { "/gem/cost", """{"gem":"x","uuid":"UID"}""" },
        { "/gem/add", """{"gem":0,"uuid":"UID"}""" },
        { "/sync/payresult", """{"uuid":"100"}""" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task A_wrong_missing_or_foreign_token_is_refused(string path, string parameters)
    {
        await using var service = await TestService.StartAsync(WireMode.Aes);
        var victim = await service.LoggedInClientAsync("victim");
        // A balance gives the forged requests something to change: an accepted /gem/cost would
        // leave 499, an accepted /gem/add 501.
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
            // The uuid in the body is the victim's in nearly every row, so it agrees with a
            // claimed victim id and the token has to give the forgery away.
            var reply = await client.PostAsync(path, JsonNode.Parse(parameters.Replace("UID", victim.Uid))!.AsObject());
            Assert.Equal(0, (int)reply["code"]!);
            // Other refusals also have code 0; the text shows that the missing login was the
            // reason.
            Assert.Contains("log in", (string)reply["msg"]!);
            Assert.Null(reply["data"]);
        }

        Assert.Equal(500, (int)(await service.Client("victim").LoginAsync())["gem"]!);
    }

    /// <summary>
    /// For a caller with id 100001, the number 100001, the string "100001" and null are accepted.
    /// 100001.0 and " 100001" are refused although they come close, as are arrays and objects that
    /// merely contain the id.
    /// </summary>
    public static TheoryData<string, bool> NamedAccounts() => new()
    {
        { "VICTIM", false },
        { "\"VICTIM\"", false },
        { "[\"OWN\"]", false },
        { "{\"id\":\"OWN\"}", false },
        { "true", false },
        { "OWN.0", false },
        { "\" OWN\"", false },
        { "\"\"", false },
        { "OWN", true },
        { "\"OWN\"", true },
        { "null", true },
    };

    [Theory]
    [MemberData(nameof(NamedAccounts))]
    public async Task A_uuid_parameter_must_name_the_caller_s_own_account_whatever_its_JSON_type(string uuid, bool allowed)
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);
        var victim = await service.LoggedInClientAsync("victim");
        await victim.AddAsync(500);
        var attacker = await service.LoggedInClientAsync("attacker");
        await attacker.AddAsync(500);
        // The value goes in without added quotes, so the row itself decides its JSON type.
        var parameters = JsonNode.Parse($$"""{"gem":100,"uuid":{{uuid.Replace("VICTIM", victim.Uid).Replace("OWN", attacker.Uid)}}}""")!;

        var reply = await attacker.PostAsync("/gem/cost", parameters.AsObject());

        Assert.Equal(allowed ? 1 : 0, (int)reply["code"]!);
        if (!allowed) Assert.Contains("does not match", (string)reply["msg"]!);
        Assert.Equal(500, (int)(await service.Client("victim").LoginAsync())["gem"]!);
        // Both accounts start at 500, so an accepted cost of 100 must leave the caller 400 and, as
        // checked above, the victim untouched.
        Assert.Equal(allowed ? 400 : 500, (int)(await service.Client("attacker").LoginAsync())["gem"]!);
    }
}
