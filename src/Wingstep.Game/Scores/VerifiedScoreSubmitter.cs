using System.Diagnostics;
using NetCore;
using Wingstep.Engine.Replay;
using Wingstep.Game.Replay;

namespace Wingstep.Game.Scores;

/// <summary>
/// Claims a game's score on the verified leaderboard when the game is over and the score beats the best the service
/// has verified for the player. The claim is kept in the data directory (<see cref="KeptClaim"/>) until the service
/// answers it for good, so one refused for now (the service had no room) or not answered at all is sent again at the
/// next login or game over, after a restart too. One claim at a time: the best run not yet answered. Offline, before
/// the login, and for a run the bot played, nothing is sent.
/// </summary>
public sealed class VerifiedScoreSubmitter : IDisposable
{
    // A claim given up by the request manager says so at once; one whose reply could not even be read says nothing,
    // and past the request's own limit no answer will come.
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromMilliseconds(ScoreNet.SubmitTimeoutMs + 1000);

    private readonly RunArchive _archive;
    private readonly KeptClaim _file;
    private RunRecording? _kept;
    private RunRecording? _sent;
    private long _sentAt;

    public VerifiedScoreSubmitter(RunArchive archive, string dataDir)
    {
        _archive = archive;
        _file = new KeptClaim(Path.Combine(dataDir, KeptClaim.FileName));
        _kept = _file.Load();
        archive.GameOverKept += OnGameOverKept;
        ScoreNet.LoggedIn += SendKept;
        ScoreNet.ClaimAnswered += OnClaimAnswered;
    }

    /// <summary>The claim waiting for a final answer, if any.</summary>
    public RunRecording? Kept => _kept;

    public void Dispose()
    {
        ScoreNet.ClaimAnswered -= OnClaimAnswered;
        ScoreNet.LoggedIn -= SendKept;
        _archive.GameOverKept -= OnGameOverKept;
    }

    private void OnGameOverKept(RunRecording run)
    {
        if (!LoggedIn) return;
        var best = Math.Max(0, ScoreNet.Instacne.SubmittedBest);
        if (!run.Autoplay && run.Ticket.Length > 0 && run.Account.Length > 0 && run.FinalScore > best
            && run.FinalScore > (_kept?.FinalScore ?? 0) && _file.Save(run))
        {
            _kept = run;
        }
        SendKept();
    }

    private void SendKept()
    {
        if (_kept is not { } claim || !LoggedIn || claim.Account != HttpManager.Instance?.Uid) return;
        if (claim.FinalScore <= ScoreNet.Instacne.SubmittedBest)
        {
            // A better score of the player's is verified already: this one would change nothing.
            _kept = null;
            _file.Delete();
            return;
        }
        if (_sent is not null && Stopwatch.GetElapsedTime(_sentAt) < AnswerLimit) return;
        _sent = claim;
        _sentAt = Stopwatch.GetTimestamp();
        ScoreNet.Instacne.Submit(claim);
    }

    private void OnClaimAnswered(bool final)
    {
        var answered = _sent;
        _sent = null;
        if (!final || answered is null) return;
        if (ReferenceEquals(answered, _kept))
        {
            _kept = null;
            _file.Delete();
            return;
        }
        // A better run was kept while this one was out: its turn now.
        SendKept();
    }

    private static bool LoggedIn => !string.IsNullOrEmpty(HttpManager.Instance?.Token);
}
