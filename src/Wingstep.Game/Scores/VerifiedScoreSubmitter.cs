using NetCore;
using Wingstep.Engine.Replay;
using Wingstep.Game.Replay;

namespace Wingstep.Game.Scores;

/// <summary>
/// Sends a game's score with its recording to the verified leaderboard when the game is over and the score beats
/// the best the service has verified for the player. Offline, or before the login, nothing is sent.
/// </summary>
public sealed class VerifiedScoreSubmitter : IDisposable
{
    private readonly RunArchive _archive;

    public VerifiedScoreSubmitter(RunArchive archive)
    {
        _archive = archive;
        archive.GameOverKept += OnGameOverKept;
    }

    public void Dispose() => _archive.GameOverKept -= OnGameOverKept;

    private static void OnGameOverKept(RunRecording run)
    {
        if (string.IsNullOrEmpty(HttpManager.Instance?.Token) || run.Account.Length == 0) return;
        var scores = ScoreNet.Instacne;
        if (run.FinalScore <= Math.Max(0, scores.SubmittedBest)) return;
        scores.Submit(run.FinalScore, run.ToBytes());
    }
}
