/*
 * Puts recorded games through an isolated verifier and checks its verdicts: a genuine run is
 * accepted with a digest that depends on the game played, while forged claims and runs past a
 * configured limit are refused with a particular reason. The recordings come from RecordedRuns,
 * which plays each game on first use and then shares it between tests. A test therefore derives
 * its variant with GenuineRuns or a `with` expression, wraps it with Claim and awaits the verdict.
 */
using Wingstep.Engine.Replay;
using Wingstep.Game.Replay;
using Wingstep.Service.Scores;
using Wingstep.Tests.Shared;

namespace Wingstep.Verifier.Tests;

public sealed class ForgeryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of the theory has
    /// its own verifier, released by Dispose.
    /// </summary>
    private readonly IsolatedRunVerifier _verifier = new(new VerifierSettings { Lanes = 2 });

    [Fact]
    public async Task A_genuine_run_is_accepted_and_keeps_its_digest_whatever_is_edited_around_the_game()
    {
        var run = RecordedRuns.TappingGame;

        var verdict = await _verifier.VerifyAsync(RecordedRuns.Claim(run));
        // The three edits move the start time by one tick (100 ns), change the preferences and
        // change the frames. Equal digests below show that the digest is not taken over the raw
        // recording.
        RunRecording[] sameGame =
        [
            GenuineRuns.Edit(run, startedAt: run.StartedAt.AddTicks(1)),
            GenuineRuns.Edit(run, preferences: GenuineRuns.WithUnusedPreference(run)),
            GenuineRuns.Edit(run, frames: GenuineRuns.WithIdleFrame(run)),
        ];
        var edited = await Task.WhenAll(sameGame.Select(r => _verifier.VerifyAsync(RecordedRuns.Claim(r))));
        // A second game is the counter-check: a digest that was the same for everything would pass
        // the equality test on the edits.
        var otherGame = await _verifier.VerifyAsync(RecordedRuns.Claim(RecordedRuns.IdleGame));

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.True(run.FinalScore > 0);
        Assert.Equal(run.Frames.Count, verdict.Frames);
        Assert.All(edited, v => Assert.True(v.Accepted, v.Reason));
        Assert.All(edited, v => Assert.Equal(verdict.RunDigest, v.RunDigest));
        Assert.NotEqual(verdict.RunDigest, otherGame.RunDigest);
    }

    /// <summary>
    /// Covers an ending reached without input: the recording taps at frames 120 and 240 and presses
    /// nothing after that.
    /// </summary>
    [Fact]
    public async Task A_game_that_ends_with_the_player_carried_out_of_view_is_accepted()
    {
        var verdict = await _verifier.VerifyAsync(RecordedRuns.Claim(RecordedRuns.IdleGame));

        Assert.True(verdict.Accepted, verdict.Reason);
    }

    /// <summary>
    /// These names are the keys of the switch in the theory below. "not a recording" has no arm of
    /// its own and takes the default one, so a new name needs an arm or it would repeat that case.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "claimed score raised",
        "claimed score raised in the recording too",
        "tap inserted",
        "frame times shortened",
        "another account's run",
        "claimed with another ticket",
        "recorded without a ticket",
        "played by the bot",
        "another game version",
        "not a recording",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_claim_is_refused_with_the_reason(string forgery)
    {
        var run = RecordedRuns.TappingGame;
        var score = run.FinalScore;
        var claim = RecordedRuns.Claim(run);
        // `claim with` alters the claim and leaves the recording genuine;
        // Claim(GenuineRuns.Edit(...)) alters the recording and builds the claim from it. So a
        // score raised only in the claim contradicts the recording, while one raised in both is
        // exposed by the replay, with a different reason. The run without a ticket also blanks the
        // claimed ticket, so that the two agree and are still refused.
        var (forged, reason) = forgery switch
        {
            "claimed score raised" => (claim with { Score = score + 5 }, $"The run ended with score {score}, not {score + 5}."),
            "claimed score raised in the recording too" => (Claim(GenuineRuns.Edit(run, finalScore: score + 5)), $"The replay ends with score {score}, not {score + 5}."),
            "tap inserted" => (Claim(GenuineRuns.Edit(run, frames: WithTapAt(run, GenuineRuns.ReadyToJump(run)))), "The run does not end with a game over."),
            "frame times shortened" => (Claim(GenuineRuns.Edit(run, ticksPerSecond: 75)), "The frames from 0 on are shorter than the game plays them."),
            "another account's run" => (claim with { Account = "10002" }, "The run was played by another account."),
            "claimed with another ticket" => (claim with { Ticket = "another-ticket" }, "The run was not played with this ticket."),
            "recorded without a ticket" => (Claim(GenuineRuns.Edit(run, ticket: "")) with { Ticket = "" }, "The run was not played with this ticket."),
            "played by the bot" => (Claim(RecordedRuns.BotGame), "The run was played by the autoplay bot, not by a player."),
            "another game version" => (Claim(GenuineRuns.Edit(run, gameVersion: "0.9.0+beef")), $"The recording cannot be played: it was recorded with game version 0.9.0+beef, and this is {GameVersion.Current}."),
            _ => (claim with { Recording = "GIF89a"u8.ToArray() }, "The recording cannot be played: it is not a recording."),
        };

        var verdict = await _verifier.VerifyAsync(forged);

        Assert.False(verdict.Accepted);
        // Only the start is compared, which leaves room for detail after the reason.
        Assert.StartsWith(reason, verdict.Reason);
        Assert.Empty(verdict.RunDigest);
        Assert.False(verdict.Busy);
    }

    [Fact]
    public async Task Runs_past_the_frame_limit_the_time_budget_or_the_length_their_score_allows_are_refused()
    {
        var run = RecordedRuns.TappingGame;
        var claim = Claim(run);
        // Each verifier tightens one limit. The first tap of the run comes at frame 120, so 100
        // frames cannot hold it, and a budget of zero is exceeded on a machine of any speed.
        using var fewFrames = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, MaxFrames = 100 });
        using var quick = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, TimeBudget = TimeSpan.Zero });
        using var strict = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, FramesPerPoint = 10 });

        Assert.Equal($"The recording cannot be played: it holds {run.Frames.Count} frames, more than the 100 allowed.", (await fewFrames.VerifyAsync(claim)).Reason);
        Assert.Equal("The run takes longer to replay than the service allows (0 ms).", (await quick.VerifyAsync(claim)).Reason);
        Assert.Equal($"A game of the run lasts longer than a score of {run.FinalScore} could need.", (await strict.VerifyAsync(claim)).Reason);
    }

    public void Dispose() => _verifier.Dispose();

    /// <summary>
    /// Takes the score from the given recording, so an edited final score is claimed too; account
    /// and ticket stay the constants of RecordedRuns.
    /// </summary>
    private static RunClaim Claim(RunRecording run) => RecordedRuns.Claim(run);

    /// <summary>
    /// Sets the tap on an existing frame, so the frame count stays the same. It works on a copy of
    /// the frames because the run is shared with the other tests; the index must lie within them.
    /// </summary>
    private static RecordedFrame[] WithTapAt(RunRecording run, int index)
    {
        var frames = run.Frames.ToArray();
        frames[index] = frames[index] with { Input = frames[index].Input with { TapPressed = true } };
        return frames;
    }
}
