/*
 * Plays the main scene headless to check the player's opening drop, jumps, landings, scoring and
 * deaths. Each test builds its own GameWorld, starts a game, arranges the planes, taps, steps
 * frames and then reads the game's state. Time passes only when a test steps the world, so the
 * frame counts are exact. The score and the death event are class-wide, so each world is disposed
 * when its test ends.
 */
using System.Numerics;
using Tamlo;

namespace Wingstep.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class PlayerTests
{
    /// <summary>
    /// Switches off only the planes that exist at the time of the call, so tests call it just
    /// before the tap it matters for.
    /// </summary>
    private static void ClearTheLane(GameWorld game)
    {
        foreach (var plane in game.FlyingPlanes()) plane.GameObject.SetActive(false);
    }

    /// <summary>A still plane of the kind right under the first landing spot (z = 3).</summary>
    private static PlaneController PlaneAhead(GameWorld game, PlaneType kind)
    {
        ClearTheLane(game);
        // The kind doubles as the index into planes, which must therefore keep the order of
        // PlaneType. X comes from the player so that a straight jump meets the plane.
        var plane = game.World.Instantiate(game.Game.planes[(int)kind], new Vector3(game.Player.Transform.Position.X, 0f, 3f));
        game.Step();
        return plane.RequireComponent<PlaneController>();
    }

    /// <summary>
    /// A landing shows as the player getting a parent. The wait gives up after 120 frames (2 s) or
    /// when the game ends and reports neither, so callers must assert the outcome.
    /// </summary>
    private static void RunUntilLanded(GameWorld game)
    {
        for (var i = 0; i < 120 && game.Player.GameObject.Parent is null && game.Game.GameState == GameState.Playing; i++) game.Step();
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.7f, false)]
    [InlineData(1.25f, false)]
    [InlineData(1.4f, true)]
    public void Taps_are_ignored_until_the_drop_onto_the_first_plane_is_over(float secondsAfterStart, bool accepted)
    {
        using var game = new GameWorld();
        game.StartGame();
        // The tap's own two frames are taken off, so its release falls on the given time: 1.4 s is
        // 84 frames, of which 82 run here.
        game.RunSeconds(secondsAfterStart - 2 * GameWorld.Frame);

        game.Tap();

        Assert.Equal(accepted ? 1 : 0, game.Player.count);
        Assert.Equal(accepted, game.Player.isTouched);
        Assert.Equal(accepted ? ["jump"] : [], game.Audio.OneShots.Select(c => c.Clip));
    }

    [Fact]
    public void The_player_drops_onto_the_first_plane_and_stands_on_it()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();

        Assert.Equal(0.3f, game.Player.Transform.Position.Y, 2);
        Assert.Equal(Vector3.Zero, game.Game.firstPlane.Transform.Position);
        Assert.False(game.Player.rigidBody.IsKinematic);
    }

    [Theory]
    [InlineData(PlaneType.One, 1)]
    [InlineData(PlaneType.Two, 2)]
    [InlineData(PlaneType.Three, 3)]
    public void A_landing_scores_by_the_planes_kind_and_the_player_rides_it(PlaneType kind, int points)
    {
        using var game = new GameWorld(configure: g => g.goldFrequency = 0f);
        game.StartGameReadyToJump();
        var plane = PlaneAhead(game, kind);

        game.Tap();
        RunUntilLanded(game);

        Assert.Equal(points, ScoreManager.Instance.Score);
        Assert.Same(plane.GameObject, game.Player.GameObject.Parent);
        Assert.Equal(3f, game.Player.Transform.Position.Z, 3);
        Assert.True(plane.isBounce);
    }

    [Fact]
    public void A_tap_during_the_landing_bounce_is_ignored_and_the_next_one_after_it_counts()
    {
        using var game = new GameWorld(configure: g => g.goldFrequency = 0f);
        game.StartGameReadyToJump();
        var plane = PlaneAhead(game, PlaneType.One);
        game.Tap();
        RunUntilLanded(game);

        game.Tap();
        Assert.Equal(1, game.Player.count);
        // The ignored tap took two frames and this adds nine, so the bounce must be over 11 frames
        // after the landing was seen.
        game.RunSeconds(0.15f);
        Assert.False(plane.isBounce);
        Assert.False(game.Player.isTouched);
        game.Tap();
        Assert.Equal(2, game.Player.count);
    }

    [Fact]
    public void A_jump_with_nothing_below_ends_the_game_with_a_fall_and_the_score_unchanged()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var deaths = new List<PlayerController.DeathType>();
        PlayerController.PlayerDied += deaths.Add;
        ClearTheLane(game);

        game.Tap();
        game.RunSeconds(0.5f);

        Assert.Equal([PlayerController.DeathType.Fall], deaths);
        Assert.Equal(GameState.GameOver, game.Game.GameState);
        Assert.Equal(0, ScoreManager.Instance.Score);
        Assert.True(game.Game.freezeAllMovement);
        Assert.False(game.Player.rigidBody.IsKinematic);

        // Falling out of view after the game is over announces no second death, but the player goes a second later.
        game.RunSeconds(4f);
        Assert.Equal([PlayerController.DeathType.Fall], deaths);
        Assert.False(game.Player.Exists);
    }

    [Fact]
    public void After_a_fall_the_player_drops_under_gravity_then_sinks_steadily_below_minus_three()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        ClearTheLane(game);
        var player = game.Player;
        game.Tap();
        for (var i = 0; i < 60 && game.Game.GameState != GameState.GameOver; i++) game.Step();
        // Looked at every tenth of a second: five whole physics steps each time.
        var heights = new List<float>();
        for (var i = 0; i < 30 && player.Exists; i++)
        {
            heights.Add(player.Transform.Position.Y);
            game.Step(6);
        }

        // Each speed is the drop between two neighbouring samples, positive downwards: from 0 to
        // -0.2 in 0.1 s gives 2 units a second.
        var speeds = heights.Zip(heights.Skip(1), (a, b) => (a - b) / 0.1f).ToList();
        // FindIndex gives -1 if the player never got to -3, which fails the range check below. The
        // range also leaves samples on both sides, so neither speed check runs on nothing. The
        // interval that crosses -3 mixes both kinds of motion and is left out of both.
        var sinkingFrom = heights.FindIndex(y => y <= -3f);
        Assert.True(sinkingFrom >= 3 && sinkingFrom < heights.Count - 3, string.Join(" ", heights));
        for (var i = 1; i < sinkingFrom - 1; i++) Assert.True(speeds[i] > speeds[i - 1] + 0.5f, string.Join(" ", speeds));
        // Each frame's pin to 10 units a second gains one physics step of gravity before the next frame pins it again.
        foreach (var speed in speeds.Skip(sinkingFrom + 1)) Assert.InRange(speed, 10f, 10.5f);
    }

    [Fact]
    public void Drifting_out_of_view_during_play_ends_the_game_without_a_freeze()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var deaths = new List<PlayerController.DeathType>();
        PlayerController.PlayerDied += deaths.Add;
        var player = game.Player;

        // A kinematic body does not fall, so the death can only come from the position set next.
        player.rigidBody.IsKinematic = true;
        player.Transform.Position = new Vector3(25f, 0.3f, 0f);
        game.Step();

        Assert.Equal([PlayerController.DeathType.OutOfView], deaths);
        Assert.Equal(GameState.GameOver, game.Game.GameState);
        Assert.False(game.Game.freezeAllMovement);
        game.RunSeconds(0.9f);
        Assert.True(player.Exists);
        game.RunSeconds(0.2f);
        Assert.False(player.Exists);
    }

    [Fact]
    public void The_first_plane_slides_in_for_exactly_the_touch_delay_and_leaves_half_a_second_after_the_first_tap()
    {
        using var game = new GameWorld(configure: g => g.goldFrequency = 0f);
        for (var i = 0; i < 600 && game.Screens.loadingUI.ActiveSelf; i++) game.Step();
        var first = game.Game.firstPlane;
        Assert.Equal(-20f, first.Transform.Position.Z);

        game.Tap();
        // The slide starts in the tap's frame and lasts 30 frames (0.5 s), the release frame being the second.
        game.Step(27);
        Assert.True(first.Transform.Position.Z < 0f);
        game.Step(1);
        Assert.Equal(0f, first.Transform.Position.Z, 4);

        for (var i = 0; i < 600 && game.Player.touchDisable; i++) game.Step();
        // The jump needs a plane to land on, or a fall would end the game before the first plane
        // leaves. The tap's two frames and 0.45 s make 29 frames, one short of half a second; the
        // later 0.1 s makes 35.
        PlaneAhead(game, PlaneType.One);
        game.Tap();
        game.RunSeconds(0.45f);
        Assert.Equal(0f, first.Transform.Position.Z, 4);
        game.RunSeconds(0.1f);
        Assert.True(first.Transform.Position.Z < 0f);
    }
}
