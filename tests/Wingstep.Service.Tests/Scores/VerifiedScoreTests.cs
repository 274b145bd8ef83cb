using System.Text.Json.Nodes;
using Wingstep.Engine.Replay;
using Wingstep.Service.Scores;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;
using Wingstep.Tests.Shared;
using Wingstep.Verifier;

namespace Wingstep.Service.Tests.Scores;

/// <summary>The score endpoints end to end: the real service, the real verifier, runs recorded by the real game.</summary>
[Collection(GameClientCollection.Name)]
public sealed class VerifiedScoreTests
{
    [Fact]
    public async Task A_genuine_run_counts_once_and_no_forgery_counts_at_all()
    {
        using var verifier = new IsolatedRunVerifier(new VerifierSettings { Lanes = 2 });
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { Verifier = verifier });
        var player = await service.LoggedInClientAsync("player");
        var other = await service.LoggedInClientAsync("other");
        var ticket = await player.TicketAsync();
        var run = GenuineRun.Record(player.Uid!, ticket);
        var score = run.FinalScore;
        var otherTicket = await other.TicketAsync();
        var ownRun = GenuineRun.Record(other.Uid!, otherTicket, seed: 3);
        var botRun = GenuineRun.Record(player.Uid!, await player.TicketAsync(), seed: 7, autoplay: true);

        (ProtocolClient Who, RunRecording Run, int Claim, string Refusal)[] refusedBeforeAnyCount =
        [
            (player, run, score + 10, $"The run ended with score {score}, not {score + 10}."),
            (player, GenuineRuns.Edit(run, finalScore: score + 10), score + 10, $"The replay ends with score {score}, not {score + 10}."),
            (player, GenuineRuns.Edit(run, frames: GenuineRun.WithExtraTap(run)), score, "The run does not end with a game over."),
            (player, GenuineRuns.Edit(run, ticksPerSecond: 80), score, "The frames from 0 on are shorter than the game plays them."),
            (other, run, score, NoTicket),
            (other, GenuineRuns.Edit(run, account: other.Uid), score, NoTicket),
            (player, GenuineRuns.Edit(run, ticket: otherTicket), score, NoTicket),
            (player, botRun, botRun.FinalScore, "The run was played by the autoplay bot, not by a player."),
        ];
        foreach (var (who, forged, claim, refusal) in refusedBeforeAnyCount)
        {
            var reply = await SubmitAsync(who, forged, claim);
            Assert.Equal((0, refusal), ((int)reply["code"]!, (string)reply["msg"]!));
        }
        Assert.Empty(await TopAsync(player));

        var accepted = await SubmitAsync(player, run, score);
        Assert.Equal(1, (int)accepted["code"]!);
        Assert.Equal((score, 1), ((int)accepted["data"]!["best"]!, (int)accepted["data"]!["rank"]!));

        // The player's run, edited to be the other's (digest recomputed) and made to look new: still the same run.
        RunRecording Stolen(RunRecording edited) => GenuineRuns.Edit(edited, account: other.Uid, ticket: otherTicket);
        (ProtocolClient Who, RunRecording Run, string Refusal)[] refusedAfterwards =
        [
            (player, run, NoTicket),
            (player, GenuineRun.Record(player.Uid!, ticket, seed: 9), NoTicket),
            (other, Stolen(run), "This run was counted before."),
            (other, Stolen(GenuineRuns.Edit(run, startedAt: run.StartedAt.AddTicks(1))), "This run was counted before."),
            (other, Stolen(GenuineRuns.Edit(run, frames: GenuineRuns.WithIdleFrame(run))), "This run was counted before."),
            (other, Stolen(GenuineRuns.Edit(run, preferences: GenuineRuns.WithUnusedPreference(run))), "This run was counted before."),
        ];
        foreach (var (who, forged, refusal) in refusedAfterwards)
        {
            var reply = await SubmitAsync(who, forged, score);
            Assert.Equal((0, refusal), ((int)reply["code"]!, (string)reply["msg"]!));
        }
        Assert.Equal([("Pilot" + player.Uid, score)], (await TopAsync(player)).Select(l => ((string)l!["nickname"]!, (int)l["score"]!)));

        // The refusals used up nothing: the other's ticket still claims its own run.
        var own = await SubmitAsync(other, ownRun, ownRun.FinalScore);
        Assert.True((int)own["code"]! == 1, own.ToJsonString());
    }

    [Fact]
    public async Task A_storm_of_submissions_waits_for_the_verifier_while_other_endpoints_answer()
    {
        var gate = new GatedVerifier();
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { Verifier = gate });
        var logins = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => service.LoggedInClientAsync("storm-" + i)));
        var shopper = await service.LoggedInClientAsync("shopper");
        await shopper.AddAsync(100);
        // A connection each, as 100 devices have: the submissions all reach the service at once.
        using var devices = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 200 }) { BaseAddress = new Uri(service.BaseAddress) };
        var players = logins.Select((login, i) => new ProtocolClient(devices, service.Mode, "storm-" + i) { Token = login.Token, Uid = login.Uid }).ToArray();

        var tickets = await Task.WhenAll(players.Select(p => p.TicketAsync()));
        var storm = players.Select((p, i) => SubmitBytesAsync(p, [(byte)i], 10 + i, tickets[i])).ToArray();
        await gate.WaitForClaimsAsync(100);
        var costs = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => shopper.CostAsync(1)));
        Assert.All(storm, s => Assert.False(s.IsCompleted));
        gate.Open();
        var replies = await Task.WhenAll(storm);

        Assert.All(costs, c => Assert.Equal(1, (int)c["code"]!));
        Assert.All(replies, r => Assert.Equal(1, (int)r["code"]!));
        Assert.Equal(109, (int)(await TopAsync(shopper))[0]!["score"]!);
    }

    [Fact]
    public async Task One_account_has_one_claim_at_the_verifier_and_the_rest_are_refused_for_now_without_crowding_out_others()
    {
        var gate = new GatedVerifier();
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { Verifier = gate });
        var flooder = await service.LoggedInClientAsync("flooder");
        var player = await service.LoggedInClientAsync("player");
        var tickets = await Task.WhenAll(Enumerable.Range(0, IScoreStore.TicketsPerAccount).Select(_ => flooder.TicketAsync()));

        var first = SubmitBytesAsync(flooder, [0], 5, tickets[0]);
        await gate.WaitForClaimsAsync(1);
        var flood = await Task.WhenAll(tickets.Skip(1).Select((t, i) => SubmitBytesAsync(flooder, [(byte)(i + 1)], 5, t)));
        var genuine = SubmitBytesAsync(player, [99], 7, await player.TicketAsync());
        await gate.WaitForClaimsAsync(2);
        gate.Open();

        Assert.All(flood, r => Assert.Equal((0, true), ((int)r["code"]!, (bool)r["data"]!["retry"]!)));
        Assert.Equal(1, (int)(await first)["code"]!);
        Assert.Equal(1, (int)(await genuine)["code"]!);
        // A claim refused for now used up nothing: its ticket claims once there is room.
        Assert.Equal(1, (int)(await SubmitBytesAsync(flooder, [1], 6, tickets[1]))["code"]!);
    }

    private const string NoTicket = "The run's ticket was not issued to this account, or it was used already.";

    private static Task<JsonObject> SubmitAsync(ProtocolClient who, RunRecording run, int score) => SubmitBytesAsync(who, run.ToBytes(), score, run.Ticket);

    private static Task<JsonObject> SubmitBytesAsync(ProtocolClient who, byte[] recording, int score, string ticket) =>
        who.PostForAccountAsync("/score/submit", new JsonObject { ["score"] = score, ["replay"] = Convert.ToBase64String(recording), ["ticket"] = ticket });

    /// <summary>
    /// Checks the code first, so a refused request fails here with a clear reason and not on
    /// missing data.
    /// </summary>
    private static async Task<JsonArray> TopAsync(ProtocolClient who)
    {
        var reply = await who.PostForAccountAsync("/score/board", new JsonObject { ["count"] = 10 });
        Assert.Equal(1, (int)reply["code"]!);
        return reply["data"]!["top"]!.AsArray();
    }

    /// <summary>Accepts every claim, but only once opened: until then each claim waits, as on a verifier with a long queue.</summary>
    private sealed class GatedVerifier : IRunVerifier
    {
        /// <summary>
        /// The option keeps the waiting claims from resuming inside Open, on the test's own thread.
        /// </summary>
        private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _claims;

        public async Task<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken cancellation = default)
        {
            // Counted before the wait, so WaitForClaimsAsync sees claims that are still held at
            // the gate.
            Interlocked.Increment(ref _claims);
            await _open.Task.WaitAsync(cancellation);
            return RunVerdict.Accept(1, claim.Recording);
        }

        /// <summary>
        /// A second call does no harm, and claims arriving after it pass without waiting.
        /// </summary>
        public void Open() => _open.TrySetResult();

        /// <summary>
        /// Polls until that many claims have entered VerifyAsync. The count only grows, so it tells
        /// how many arrived, not how many are waiting now.
        /// </summary>
        public async Task WaitForClaimsAsync(int count)
        {
            while (Volatile.Read(ref _claims) < count) await Task.Delay(10);
        }
    }
}
