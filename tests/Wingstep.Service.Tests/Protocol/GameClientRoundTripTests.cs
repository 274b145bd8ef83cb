/*
 * Drives the game's own request code through GameClientWorld against a TestService started in the
 * same encoding. Each test logs in first and copies the uid and token from the reply into
 * game.Manager, because the later requests are made for that account. One test follows the gem
 * balance and the replacement of a token; the other follows a page payment into the heartbeat
 * replies.
 */
using System.Text.Json.Nodes;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Protocol;

/// <summary>The game's request manager and heartbeat scheduler against the real service, in both encodings.</summary>
[Collection(GameClientCollection.Name)]
public sealed class GameClientRoundTripTests
{
    /// <summary>
    /// Shared by the tests, so each login posts a deep clone: a JsonObject is mutable and can have
    /// only one parent.
    /// </summary>
    private static readonly JsonObject LoginParams = new()
    {
        ["appid"] = ProtocolClient.AppId, ["openid"] = 1, ["openkey"] = 1, ["os"] = "pc", ["plat"] = 1, ["uuid"] = 1,
    };

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task Login_shop_spend_and_add_through_the_game_s_request_manager(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        // The flag has to agree with the service's mode, or neither side could read the other's
        // bodies.
        using var game = new GameClientWorld(service.BaseAddress, mode == WireMode.Aes);
        game.Manager.Deviceid = "game-device";

        var (login, _) = game.Post(NetMap.Login, LoginParams.DeepClone().AsObject());
        Assert.NotNull(login);
        // Kept apart from the manager so that the token of the second login can be compared with
        // it.
        var oldToken = (string)login["token"]!;
        (game.Manager.Uid, game.Manager.Token) = ((string)login["uid"]!, oldToken);
        var account = new JsonObject { ["uuid"] = game.Manager.Uid };

        var (shop, _) = game.Post(NetMap.GetShopInfo, account.DeepClone().AsObject());
        Assert.True(shop!["list"]!.AsArray().Count >= 5);

        var (added, _) = game.Post(NetMap.AddGem, new JsonObject { ["gem"] = 80, ["uuid"] = game.Manager.Uid });
        Assert.Equal(80, (int)added!["gem"]!);
        var (spent, _) = game.Post(NetMap.CostGem, new JsonObject { ["gem"] = 30, ["uuid"] = game.Manager.Uid });
        Assert.Equal(50, (int)spent!["gem"]!);
        // One gem more than the 50 left. Post returns a pair: on refusal the data is null and the
        // second item holds the reply with its message.
        var (none, refused) = game.Post(NetMap.CostGem, new JsonObject { ["gem"] = 51, ["uuid"] = game.Manager.Uid });
        Assert.Null(none);
        Assert.Contains("Not enough gems", (string)refused!["msg"]!);

        // A second login hands out a new token; the old one no longer works.
        var (again, _) = game.Post(NetMap.Login, LoginParams.DeepClone().AsObject());
        // The device id is unchanged, so the login finds the same account with its 50 gems.
        Assert.Equal(game.Manager.Uid, (string)again!["uid"]!);
        Assert.Equal(50, (int)again["gem"]!);
        Assert.NotEqual(oldToken, (string)again["token"]!);
        // The second login's token was not copied into game.Manager, so this request still carries
        // the old one.
        var (_, stale) = game.Post(NetMap.CostGem, new JsonObject { ["gem"] = 1, ["uuid"] = game.Manager.Uid });
        Assert.Contains("log in", (string)stale!["msg"]!);
    }

    [Theory]
    [InlineData(WireMode.Plain)]
    [InlineData(WireMode.Aes)]
    public async Task A_payment_on_the_page_reaches_the_game_s_heartbeat_exactly_once(WireMode mode)
    {
        await using var service = await TestService.StartAsync(mode);
        using var game = new GameClientWorld(service.BaseAddress, mode == WireMode.Aes);
        game.Manager.Deviceid = "game-device";
        var (login, _) = game.Post(NetMap.Login, LoginParams.DeepClone().AsObject());
        (game.Manager.Uid, game.Manager.Token) = ((string)login!["uid"]!, (string)login["token"]!);

        // The heartbeat callback appends here, and the count tells StepUntil when to stop.
        var replies = new List<(string? Code, JsonObject? Reply)>();
        game.Heart.AddHeart(new HeartRequest(NetMap.Heart_GetInfo, new JsonObject { ["uuid"] = game.Manager.Uid },
            0, 2, (code, reply) => replies.Add((code, reply))));
        // Waits for one beat before paying, so the payment falls between beats and an empty report
        // comes first.
        game.StepUntil(() => replies.Count == 1);

        using (var _ = await service.PayOnPageAsync(game.Manager.Uid, "1")) { }

        // Three more beats, two seconds of fixed steps apart.
        game.StepUntil(() => replies.Count == 4);

        // Four beats succeeded, yet only one may carry data: an empty data object means nothing to
        // report, and Single fails on a repeated payment.
        Assert.All(replies, r => Assert.Equal("1", r.Code));
        var reports = replies.Select(r => r.Reply!["data"]!.AsObject()).Where(d => d.Count > 0).ToList();
        var info = Assert.Single(reports)["info"]!;
        // The account started at 0, so the balance (gem) equals the amount of this payment
        // (geming).
        Assert.Equal((100, 100), ((int)info["gem"]!, (int)info["geming"]!));
    }
}
