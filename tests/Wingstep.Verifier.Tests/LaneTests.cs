/*
 * Checks how the verifier's lanes behave inside a process that has a live game and a console of
 * its own. Each test builds a verifier with the lanes and queue it needs and sends it the same
 * recorded run several times or once. The game's class-wide state and the console belong to the
 * whole process, so these tests depend on the assembly running one test at a time.
 */
using NetCore;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Scenes;
using Wingstep.Service.Scores;

namespace Wingstep.Verifier.Tests;

public sealed class LaneTests
{
    [Fact]
    public async Task Lanes_replay_side_by_side_and_leave_the_game_this_process_plays_alone()
    {
        // Read before the world is built, because the first use plays the game in this process on
        // the same class-wide state.
        var run = RecordedRuns.TappingGame;
        var claim = RecordedRuns.Claim(run);
        using var verifier = new IsolatedRunVerifier(new VerifierSettings { Lanes = 3 });
        using var scope = new ClassWideStateScope();
        Log.Enabled = false;
        var world = new World(9);
        world.Platform.Reachability = new HeadlessNetworkReachability { Reachability = Wingstep.Engine.Platform.NetworkReachability.NotReachable };
        MainScene.Register(world);
        world.Scenes.LoadNow(MainScene.Name);
        var keeper = ScoreManager.Instance;

        // Nine claims on three lanes make lanes replay more than once, next to each other.
        var verdicts = await Task.WhenAll(Enumerable.Range(0, 9).Select(_ => verifier.VerifyAsync(claim)));
        for (var i = 0; i < 60; i++) world.Step(1f / 60f, default);

        Assert.All(verdicts, v => Assert.True(v.Accepted, v.Reason));
        Assert.All(verdicts, v => Assert.Equal(verdicts[0].RunDigest, v.RunDigest));
        // The live world got no input during its 60 steps, so it must still be waiting in Prepare
        // with its own score manager.
        Assert.Same(keeper, ScoreManager.Instance);
        Assert.Equal(GameState.Prepare, world.FindComponent<GameManager>()!.GameState);
    }

    [Fact]
    public async Task Claims_beyond_the_queue_are_refused_at_once_as_busy()
    {
        var run = RecordedRuns.TappingGame;
        var claim = RecordedRuns.Claim(run);
        using var verifier = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1, QueueCapacity = 1 });

        // One lane and one queue place cannot hold four claims sent together. How many are refused
        // depends on timing, so the test asks for at least one busy and one accepted verdict.
        var verdicts = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => verifier.VerifyAsync(claim)));

        Assert.Contains(verdicts, v => v.Busy && v.Reason == RunVerdict.BusyReason);
        Assert.Contains(verdicts, v => v.Accepted);
    }

    [Fact]
    public async Task A_replay_writes_nothing_to_the_console_of_the_service()
    {
        var run = RecordedRuns.TappingGame;
        var claim = RecordedRuns.Claim(run);
        using var verifier = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1 });
        var (output, errors) = (Console.Out, Console.Error);
        using var written = new StringWriter();
        // Both streams go to one writer, and the finally block restores them before the
        // assertions, even when verification throws.
        Console.SetOut(written);
        Console.SetError(written);
        RunVerdict verdict;
        try
        {
            verdict = await verifier.VerifyAsync(claim);
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
        }

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal("", written.ToString());
    }
}
