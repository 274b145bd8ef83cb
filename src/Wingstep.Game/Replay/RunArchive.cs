using NetCore;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Replay;

namespace Wingstep.Game.Replay;

/// <summary>
/// Keeps the recordings of a recorded world: at every game over the run so far becomes the last run (and the
/// <c>--record</c> file), and the best run when its score beats the best kept so far; at the end the last run
/// is written once more, so a run left before its game over is kept too.
/// </summary>
public sealed class RunArchive : IDisposable
{
    public const string LastRunFileName = "last-run.wsrun";
    public const string BestRunFileName = "best-run.wsrun";

    private readonly World _world;
    private readonly FrameRecorder _recorder;
    private readonly string _lastPath;
    private readonly string _bestPath;
    private readonly string? _recordPath;
    private int _bestScore;
    private int _score;
    private int _keptFrames = -1;

    public RunArchive(World world, string dataDir, string? recordPath)
    {
        _world = world;
        _recorder = world.Recorder ?? throw new InvalidOperationException("The world is not recorded.");
        _lastPath = Path.Combine(dataDir, LastRunFileName);
        _bestPath = Path.Combine(dataDir, BestRunFileName);
        _recordPath = recordPath;
        _bestScore = KeptBestScore(_bestPath);
        GameManager.GameStateChanged += OnGameStateChanged;
        ScoreManager.ScoreUpdated += OnScoreUpdated;
    }

    /// <summary>Where the last run is kept.</summary>
    public string LastRunPath => _lastPath;

    /// <summary>The frame at which the latest game began, to show it again without the games before it.</summary>
    public int LastGameStartFrame { get; private set; }

    /// <summary>Raised after a game over was kept, with the run up to it.</summary>
    public event Action<RunRecording>? GameOverKept;

    /// <summary>The run so far, as a recording, with the score of the latest game and the account and ticket of this moment.</summary>
    public RunRecording Take()
    {
        var ticket = HttpManager.Instance is null ? null : ScoreNet.Instacne.Ticket;
        return _recorder.ToRecording(GameVersion.Current, _score, HttpManager.Instance?.Uid ?? "", ticket ?? "");
    }

    public void Dispose()
    {
        ScoreManager.ScoreUpdated -= OnScoreUpdated;
        GameManager.GameStateChanged -= OnGameStateChanged;
        if (_keptFrames != _recorder.Frames.Count) Keep(Take(), gameOver: false);
    }

    private void OnScoreUpdated(int score) => _score = score;

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Playing)
        {
            _score = 0;
            LastGameStartFrame = _recorder.Frames.Count;
        }
        if (newState != GameState.GameOver) return;
        var run = Take();
        Keep(run, gameOver: true);
        GameOverKept?.Invoke(run);
    }

    private void Keep(RunRecording run, bool gameOver)
    {
        _keptFrames = run.Frames.Count;
        TrySave(run, _lastPath);
        if (_recordPath is not null) TrySave(run, _recordPath);
        if (gameOver && run.FinalScore > _bestScore && TrySave(run, _bestPath)) _bestScore = run.FinalScore;
    }

    private static bool TrySave(RunRecording run, string path)
    {
        try
        {
            run.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The recording '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    // A best run this build cannot play is no best run: the next good game replaces it.
    private static int KeptBestScore(string path)
    {
        if (!File.Exists(path)) return -1;
        try
        {
            var run = RunRecording.Load(path);
            GameVersion.Check(run);
            return run.FinalScore;
        }
        catch (Exception e) when (e is RecordingException or IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }
}
