/*
 * Replays recorded runs through an IsolatedRunVerifier and checks which claims it accepts and what
 * reason it gives for refusing the rest. The recordings come from RecordedRuns, which plays each
 * game once and hands the same object to every test, so a forgery is built as a changed copy.
 * Change and WithTapAt make those copies, and Claim wraps one with the score the copy itself
 * states. Reasons are compared as literal text, so rewording a verifier message breaks these
 * tests.
 */
using Wingstep.Engine.Input;
using Wingstep.Engine.Replay;
using Wingstep.Game.Replay;
using Wingstep.Service.Scores;
using Wingstep.Tests.Shared;

namespace Wingstep.Verifier.Tests;

/// <summary>
/// xUnit creates a new instance for each test and each theory case, so each gets its own two-lane
/// verifier, which Dispose shuts down afterwards.
/// </summary>
public sealed class ForgeryTests : IDisposable
{
    private readonly IsolatedRunVerifier _verifier = new(new VerifierSettings { Lanes = 2 });

    [Fact]
    public async Task A_genuine_run_is_accepted_with_the_digest_of_what_was_played()
    {
        var run = RecordedRuns.TappingGame;

        var verdict = await _verifier.VerifyAsync(new RunClaim(run.ToBytes(), run.FinalScore, RecordedRuns.Account));

        Assert.True(verdict.Accepted, verdict.Reason);
        // A score above zero shows that the accepted run really earned points, so the verdict does
        // not rest on an empty game.
        Assert.True(run.FinalScore > 0);
        Assert.Equal(run.Frames.Count, verdict.Frames);
        Assert.Equal(run.PlayDigest(), verdict.RunDigest);
    }

    [Fact]
    public async Task A_game_that_ends_with_the_player_carried_out_of_view_is_accepted()
    {
        var run = RecordedRuns.IdleGame;

        var verdict = await _verifier.VerifyAsync(new RunClaim(run.ToBytes(), run.FinalScore, RecordedRuns.Account));

        Assert.True(verdict.Accepted, verdict.Reason);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the theory below. A name added here needs its own
    /// arm there, or it falls to the discard and is tested as bytes that are not a recording.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "claimed score raised",
        "claimed score raised in the recording too",
        "tap inserted",
        "frame times shortened",
        "another account's run",
        "another game version",
        "not a recording",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_claim_is_refused_with_the_reason(string forgery)
    {
        var run = RecordedRuns.TappingGame;
        var score = run.FinalScore;
        // The two raised scores fail at different points. With a run of 3 points, the first claims
        // 8 against a recording that says 3; in the second both say 8, and only the replay, ending
        // at 3, exposes it.
        var (claim, reason) = forgery switch
        {
            "claimed score raised" => (new RunClaim(run.ToBytes(), score + 5, RecordedRuns.Account), $"The run ended with score {score}, not {score + 5}."),
            "claimed score raised in the recording too" => (Claim(Change(run, finalScore: score + 5)), $"The replay ends with score {score}, not {score + 5}."),
            "tap inserted" => (Claim(Change(run, frames: WithTapAt(run, GenuineRuns.ReadyToJump(run)))), "The run does not end with a game over."),
            "frame times shortened" => (Claim(Change(run, ticksPerSecond: 75)), "The frames from 0 on are shorter than the game plays them."),
            "another account's run" => (new RunClaim(run.ToBytes(), score, "10002"), "The run was played by another account."),
            "another game version" => (Claim(Change(run, gameVersion: "0.9.0+beef")), $"The recording cannot be played: it was recorded with game version 0.9.0+beef, and this is {GameVersion.Current}."),
            _ => (new RunClaim("GIF89a"u8.ToArray(), score, RecordedRuns.Account), "The recording cannot be played: it is not a recording."),
        };

        var verdict = await _verifier.VerifyAsync(claim);

        Assert.False(verdict.Accepted);
        // Only the start of the reason has to match, so the verifier may add detail after it.
        Assert.StartsWith(reason, verdict.Reason);
        Assert.Empty(verdict.RunDigest);
    }

    /// <summary>
    /// The first test has an equal claim accepted under the default limits, so here each refusal
    /// comes from the one limit its verifier tightens.
    /// </summary>
    [Fact]
    public async Task Runs_past_the_frame_limit_the_time_budget_or_the_length_their_score_allows_are_refused()
    {
        var run = RecordedRuns.TappingGame;
        var claim = Claim(run);
        using var fewFrames = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, MaxFrames = 100 });
        using var quick = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, TimeBudget = TimeSpan.Zero });
        using var strict = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, FramesPerPoint = 10 });

        Assert.Equal($"The recording cannot be played: it holds {run.Frames.Count} frames, more than the 100 allowed.", (await fewFrames.VerifyAsync(claim)).Reason);
        Assert.Equal("The run takes longer to replay than the service allows (0 ms).", (await quick.VerifyAsync(claim)).Reason);
        Assert.Equal($"A game of the run lasts longer than a score of {run.FinalScore} could need.", (await strict.VerifyAsync(claim)).Reason);
    }

    public void Dispose() => _verifier.Dispose();

    private static RunClaim Claim(RunRecording run) => new(run.ToBytes(), run.FinalScore, RecordedRuns.Account);

    /// <summary>
    /// Copies the array and the frame before setting the tap, because the recording is shared with
    /// the other tests.
    /// </summary>
    private static RecordedFrame[] WithTapAt(RunRecording run, int index)
    {
        var frames = run.Frames.ToArray();
        frames[index] = frames[index] with { Input = frames[index].Input with { TapPressed = true } };
        return frames;
    }

    /// <summary>
    /// Builds a new recording in which a null argument keeps the value of the run, so each forgery
    /// differs only in what it names.
    /// </summary>
    private static RunRecording Change(RunRecording run, int? finalScore = null, int? ticksPerSecond = null, string? gameVersion = null, IReadOnlyList<RecordedFrame>? frames = null) => new()
    {
        GameVersion = gameVersion ?? run.GameVersion,
        Seed = run.Seed,
        StartedAt = run.StartedAt,
        TicksPerSecond = ticksPerSecond ?? run.TicksPerSecond,
        FinalScore = finalScore ?? run.FinalScore,
        Account = run.Account,
        Preferences = run.Preferences,
        Frames = frames ?? run.Frames,
    };
}
