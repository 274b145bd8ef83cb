/*
 * Submits recorded runs to the score endpoints and reads the leaderboard to see which of them
 * counted. One test uses the real verifier with a recorded run and altered copies of it. The other
 * replaces the verifier with GatedVerifier, which holds each claim until opened, to show that
 * waiting submissions do not block other requests. SubmitAsync and TopAsync wrap the two endpoints
 * for both tests.
 */
using System.Text.Json.Nodes;
using Wingstep.Engine.Replay;
using Wingstep.Service.Scores;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;
using Wingstep.Verifier;

namespace Wingstep.Service.Tests.Scores;

/// <summary>The score endpoints end to end: the real service, the real verifier, runs recorded by the real game.</summary>
[Collection(GameClientCollection.Name)]
public sealed class VerifiedScoreTests
{
    [Fact]
    public async Task A_genuine_run_counts_once_and_no_forgery_counts_at_all()
    {
        // Created before the service and so disposed after it, because the service uses it until
        // it stops.
        using var verifier = new IsolatedRunVerifier(new VerifierSettings { Lanes = 2 });
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { Verifier = verifier });
        var player = await service.LoggedInClientAsync("player");
        var other = await service.LoggedInClientAsync("other");
        // The recording is tied to this player's uid, which is why the same run sent by the other
        // account is refused.
        var run = GenuineRun.Record(player.Uid!);
        var score = run.FinalScore;
        var frames = GenuineRun.WithExtraTap(run);

        (ProtocolClient Who, RunRecording Run, int Claim, string Refusal)[] forgeries =
        [
            (player, run, score + 10, $"The run ended with score {score}, not {score + 10}."),
            (player, GenuineRun.With(run, finalScore: score + 10), score + 10, $"The replay ends with score {score}, not {score + 10}."),
            (player, GenuineRun.With(run, frames: frames), score, "The run does not end with a game over."),
            (player, GenuineRun.With(run, ticksPerSecond: 80), score, "The frames from 0 on are shorter than the game plays them."),
            (other, run, score, "The run was played by another account."),
        ];
        // The exact message is compared, so a forgery refused for some other reason fails the
        // test.
        foreach (var (who, forged, claim, refusal) in forgeries)
        {
            var reply = await SubmitAsync(who, forged, claim);
            Assert.Equal((0, refusal), ((int)reply["code"]!, (string)reply["msg"]!));
        }
        // Checked before the genuine run is sent, so a forgery that got onto the board cannot hide
        // behind it.
        Assert.Empty(await TopAsync(player));

        // The order matters: the run has to be counted once before the next two submissions can be
        // duplicates of it.
        var accepted = await SubmitAsync(player, run, score);
        var twice = await SubmitAsync(player, run, score);
        // Another player's run with the account changed to one's own is still the same run.
        var stolen = await SubmitAsync(other, GenuineRun.With(run, account: other.Uid), score);

        Assert.Equal(1, (int)accepted["code"]!);
        Assert.Equal((score, 1), ((int)accepted["data"]!["best"]!, (int)accepted["data"]!["rank"]!));
        Assert.Equal("This run was counted before.", (string)twice["msg"]!);
        Assert.Equal("This run was counted before.", (string)stolen["msg"]!);
        var top = await TopAsync(player);
        // One line in all: neither the repeat nor the copy under the other account added anything.
        Assert.Equal([("Pilot" + player.Uid, score)], top.Select(l => ((string)l!["nickname"]!, (int)l["score"]!)));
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
        // Same accounts and tokens as the logins, but sent through the client that allows 200
        // connections at once.
        var players = logins.Select((login, i) => new ProtocolClient(devices, service.Mode, "storm-" + i) { Token = login.Token, Uid = login.Uid }).ToArray();

        // Each recording is a single byte from 0 to 99, so no two submissions are the same run.
        // The scores go from 10 to 109.
        var storm = players.Select((p, i) => SubmitBytesAsync(p, [(byte)i], 10 + i)).ToArray();
        // All 100 claims must be waiting in the verifier before the spends start, or the spends
        // might be answered ahead of the storm and prove nothing.
        await gate.WaitForClaimsAsync(100);
        var costs = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => shopper.CostAsync(1)));
        // The spends have been answered by now, so this shows they finished while every submission
        // was still waiting.
        Assert.All(storm, s => Assert.False(s.IsCompleted));
        // Has to come before the storm is awaited, since no submission can finish until the gate
        // opens.
        gate.Open();
        var replies = await Task.WhenAll(storm);

        Assert.All(costs, c => Assert.Equal(1, (int)c["code"]!));
        Assert.All(replies, r => Assert.Equal(1, (int)r["code"]!));
        // The best of the storm is 10 + 99 = 109. The shopper submitted nothing but can read the
        // board.
        Assert.Equal(109, (int)(await TopAsync(shopper))[0]!["score"]!);
    }

    private static Task<JsonObject> SubmitAsync(ProtocolClient who, RunRecording run, int score) => SubmitBytesAsync(who, run.ToBytes(), score);

    private static Task<JsonObject> SubmitBytesAsync(ProtocolClient who, byte[] recording, int score) =>
        who.PostForAccountAsync("/score/submit", new JsonObject { ["score"] = score, ["replay"] = Convert.ToBase64String(recording) });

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
