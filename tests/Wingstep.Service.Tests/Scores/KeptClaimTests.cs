using System.Numerics;
using NetCore;
using Tamlo;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Game.Replay;
using Wingstep.Game.Scores;
using Wingstep.Service.Scores;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;
using Wingstep.Verifier;

namespace Wingstep.Service.Tests.Scores;

/// <summary>The game's side of a claim: recorded with its ticket, kept until answered for good, sent again at the next login.</summary>
[Collection(GameClientCollection.Name)]
public sealed class KeptClaimTests
{
    [Fact]
    public async Task A_claim_the_service_had_no_room_for_is_kept_and_counts_when_sent_again_at_the_next_login()
    {
        using var real = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1 });
        var verifier = new NoRoomAtFirst(real);
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { Verifier = verifier });
        using var data = new TempFolder();
        var kept = new KeptClaim(data.File(KeptClaim.FileName));

        int score;
        using (var first = new PlayedGame(service, data.Path))
        {
            score = first.PlayToGameOver();
            first.Game.StepUntil(() => first.Game.Events.Any(e => e.Id == EventID.PopuTips && e.Args![0] is string tip && tip.StartsWith("Your score is not checked yet", StringComparison.Ordinal)));
            Assert.Equal(1, verifier.Claims);
            Assert.Equal(score, kept.Load()!.FinalScore);
        }

        using (var second = new PlayedGame(service, data.Path))
        {
            second.Game.StepUntil(() => ScoreNet.Instacne.SubmittedBest >= 0);
            Assert.Equal(score, ScoreNet.Instacne.SubmittedBest);
        }
        Assert.Equal(2, verifier.Claims);
        Assert.False(File.Exists(kept.Path));
    }

    [Fact]
    public async Task A_claim_that_got_no_answer_is_sent_again_at_the_next_login_of_the_same_game()
    {
        using var real = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1 });
        var verifier = new FailingAtFirst(real);
        await using var service = await TestService.StartAsync(WireMode.Plain, configure: o => o with { Verifier = verifier });
        using var data = new TempFolder();
        using var game = new PlayedGame(service, data.Path);

        var score = game.PlayToGameOver();
        game.Game.StepUntil(() => game.Game.Captured.Lines.Any(l => l.Text.Contains("/score/submit", StringComparison.Ordinal) && l.Level == LogLevel.Warning));
        Assert.True(File.Exists(data.File(KeptClaim.FileName)));
        LoginNet.Instacne.AutoLogin();
        game.Game.StepUntil(() => ScoreNet.Instacne.SubmittedBest >= 0);

        Assert.Equal((score, 2), (ScoreNet.Instacne.SubmittedBest, verifier.Claims));
        Assert.False(File.Exists(data.File(KeptClaim.FileName)));
    }

    [Theory]
    [InlineData("not a recording")]
    [InlineData("cut short")]
    public void A_kept_claim_that_cannot_be_read_is_moved_aside_whole(string damage)
    {
        using var data = new TempFolder();
        var kept = new KeptClaim(data.File(KeptClaim.FileName));
        byte[] bytes = damage == "not a recording" ? "GIF89a"u8.ToArray() : GenuineRun.Record("100001", "t").ToBytes()[..40];
        File.WriteAllBytes(kept.Path, bytes);

        Assert.Null(kept.Load());
        Assert.False(File.Exists(kept.Path));
        Assert.Equal(bytes, File.ReadAllBytes(kept.CorruptPath));
    }

    /// <summary>The game with its whole scene, recorded and archived as the desktop does, claiming its scores.</summary>
    private sealed class PlayedGame : IDisposable
    {
        private readonly RunArchive _archive;
        private readonly VerifiedScoreSubmitter _submitter;

        public PlayedGame(TestService service, string dataDir)
        {
            Game = new OnlineGame(service, "kept-claim-device", wholeScene: true, seed: 5, recordTicksPerSecond: 60);
            _archive = new RunArchive(Game.World, dataDir, recordPath: null);
            _submitter = new VerifiedScoreSubmitter(_archive, dataDir);
            Game.StepUntil(() => ScoreNet.Instacne.Ticket is not null);
        }

        public OnlineGame Game { get; }

        /// <summary>Taps as the genuine runs do until the game is over; the score it ended with.</summary>
        public int PlayToGameOver()
        {
            var over = false;
            GameManager.GameStateChanged += (next, _) => over |= next == GameState.GameOver;
            for (var frame = 1; !over; frame++)
            {
                if (frame > 60 * 60 * 5) throw new InvalidOperationException("The game did not end.");
                Game.World.Step(1f / 60f, new InputSample(new Vector2(270f, 700f), frame == 120 || (frame > 120 && frame % 45 == 0)));
            }
            return ScoreManager.Instance.Score;
        }

        public void Dispose()
        {
            _submitter.Dispose();
            _archive.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>Fails on the first claim, as a service that breaks on it (the game hears no answer), then hands every claim to the real verifier.</summary>
    private sealed class FailingAtFirst(IRunVerifier inner) : IRunVerifier
    {
        private int _claims;

        public int Claims => Volatile.Read(ref _claims);

        public Task<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken cancellation = default) =>
            Interlocked.Increment(ref _claims) == 1 ? throw new InvalidOperationException("The verifier broke.") : inner.VerifyAsync(claim, cancellation);
    }

    /// <summary>Says it has no room for the first claim, then hands every claim to the real verifier.</summary>
    private sealed class NoRoomAtFirst(IRunVerifier inner) : IRunVerifier
    {
        private int _claims;

        public int Claims => Volatile.Read(ref _claims);

        public Task<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken cancellation = default) =>
            Interlocked.Increment(ref _claims) == 1 ? Task.FromResult(RunVerdict.NoRoom()) : inner.VerifyAsync(claim, cancellation);
    }
}
