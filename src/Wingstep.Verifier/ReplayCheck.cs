using System.Diagnostics;
using NetCore;
using Tamlo;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Replay;
using Wingstep.Game.Replay;
using Wingstep.Game.Scenes;
using Wingstep.Game.Tracing;

namespace Wingstep.Verifier;

/// <summary>
/// Replays one claim headless and says whether it ends, at a game over, with exactly the claimed score. It runs
/// inside a lane's own load context, where the game's class-wide state belongs to that lane alone; only base
/// library types cross into it.
/// </summary>
public static class ReplayCheck
{
    // Any 60 frames must span at least this much game time: the game never runs faster than 60 frames a second,
    // so shorter frames are a slowed-down game.
    private const int WindowFrames = 60;
    private const double ShortestWindowSeconds = 0.95;
    private const int BudgetCheckEvery = 64;

    public static (string? Refusal, int Frames, byte[]? Digest) Run(byte[] file, int claimedScore, string account, string ticket, int maxFrames, int framesPerPoint, long budgetMilliseconds)
    {
        RunRecording recording;
        try
        {
            recording = RunRecording.Read(file, maxFrames);
            GameVersion.Check(recording);
        }
        catch (RecordingException e)
        {
            return ($"The recording cannot be played: {e.Message}.", 0, null);
        }
        if (recording.Account != account) return ("The run was played by another account.", 0, null);
        if (recording.Ticket.Length == 0 || recording.Ticket != ticket) return ("The run was not played with this ticket.", 0, null);
        if (recording.Autoplay) return ("The run was played by the autoplay bot, not by a player.", 0, null);
        if (recording.FinalScore != claimedScore) return ($"The run ended with score {recording.FinalScore}, not {claimedScore}.", 0, null);
        if (ShortFrameWindowAt(recording) is { } at) return ($"The frames from {at} on are shorter than the game plays them.", 0, null);

        ClassWideState.Reset();
        Silence();
        try
        {
            return Replay(recording, claimedScore, framesPerPoint, budgetMilliseconds);
        }
        finally
        {
            ClassWideState.Reset();
            Silence();
        }
    }

    // A lane's log goes nowhere: the game would write to the service's console, a few lines every replay.
    private static void Silence()
    {
        Log.SetSinks();
        Log.Enabled = false;
    }

    private static (string? Refusal, int Frames, byte[]? Digest) Replay(RunRecording recording, int claimedScore, int framesPerPoint, long budgetMilliseconds)
    {
        var world = RunPlayer.CreateWorld(recording);
        world.Views.ForDrawing = false;
        MainScene.Register(world);
        var state = GameState.Prepare;
        // A game is timed from its first jump: until then the player may stand on the first plane as long as it likes.
        int? firstJump = null;
        // The claimed game runs from the frame that began it to the frame that ended it: that is what was played, and
        // frames around it (before it on the start screen, after it on the game-over screen) do not make another run.
        var (gameStart, gameEnd) = (0, 0);
        var player = new RunPlayer(world, recording);
        GameManager.GameStateChanged += (next, _) =>
        {
            if (next == GameState.Playing)
            {
                firstJump = null;
                gameStart = player.Played - 1;
            }
            if (next == GameState.GameOver) gameEnd = player.Played;
            state = next;
        };
        TraceSignals.Jumped += count =>
        {
            if (count == 1) firstJump = player.Played;
        };
        var clock = Stopwatch.StartNew();
        var longestGame = (long)(claimedScore + 1) * framesPerPoint;
        world.Scenes.LoadNow(MainScene.Name);
        // The game's own setting switched its log on as the scene was built; off, it does not even format its lines.
        Log.Enabled = false;
        while (player.Step())
        {
            if (state == GameState.Playing && player.Played - firstJump > longestGame)
            {
                return ($"A game of the run lasts longer than a score of {claimedScore} could need.", player.Played, null);
            }
            if (player.Played % BudgetCheckEvery == 0 && clock.ElapsedMilliseconds > budgetMilliseconds)
            {
                return ($"The run takes longer to replay than the service allows ({budgetMilliseconds} ms).", player.Played, null);
            }
        }
        if (state != GameState.GameOver) return ("The run does not end with a game over.", player.Played, null);
        var score = ScoreManager.Instance.Score;
        if (score != claimedScore) return ($"The replay ends with score {score}, not {claimedScore}.", player.Played, null);
        return (null, player.Played, recording.PlayDigest(gameStart..gameEnd));
    }

    /// <summary>The first frame of a run of <see cref="WindowFrames"/> frames that passes in too little time, or null.</summary>
    private static int? ShortFrameWindowAt(RunRecording recording)
    {
        var frames = recording.Frames;
        var shortest = ShortestWindowSeconds * recording.TicksPerSecond;
        long sum = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            sum += frames[i].Ticks;
            if (i >= WindowFrames) sum -= frames[i - WindowFrames].Ticks;
            if (i >= WindowFrames - 1 && sum < shortest) return i - WindowFrames + 1;
        }
        return null;
    }
}
