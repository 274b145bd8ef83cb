/*
 * Follows a game as the GameManager runs it: laying the first rows, adding and retiring rows as
 * the player jumps, changing state, ending and restarting. Most tests call Prepare to get past the
 * loading cover; the row tests then use Jump, which writes the player's counter and touch flag
 * directly, so no tap or real movement is needed. The game count, the pools and the state event
 * belong to the class and not to one manager, which is why they can be checked across a scene
 * reload.
 */
using Tamlo;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class GameManagerTests
{
    /// <summary>What a tap and its landing look like to the game manager: the counter rises, the flag is up, then it clears.</summary>
    private static void Jump(GameWorld game, int count, int framesInAir = 1)
    {
        game.Player.count = count;
        game.Player.isTouched = true;
        game.Step(framesInAir);
        game.Player.isTouched = false;
        // This frame shows the manager the lowered flag. Without it, the next call would raise the
        // flag again unseen, and two jumps would look like one long landing.
        game.Step();
    }

    /// <summary>
    /// Runs until the loading cover is gone. The limit of 600 frames, 10 s of game time, makes a
    /// cover that stays fail a later assertion instead of hanging the run.
    /// </summary>
    private static void Prepare(GameWorld game)
    {
        for (var i = 0; i < 600 && game.Screens.loadingUI.ActiveSelf; i++) game.Step();
    }

    [Fact]
    public void Preparation_lays_three_rows_a_side_alternating_one_jump_apart_behind_the_loading_cover()
    {
        using var game = new GameWorld();
        game.Step();
        Assert.True(game.Screens.loadingUI.ActiveSelf);
        Prepare(game);

        Assert.Equal([3f, 9f, 15f], game.Game.leftSpawnerList.Select(r => r.Transform.Position.Z));
        Assert.Equal([6f, 12f, 18f], game.Game.rightSpawnerList.Select(r => r.Transform.Position.Z));
        Assert.All(game.Game.leftSpawnerList, r => Assert.Equal(20f, r.Transform.Position.X));
        Assert.All(game.Game.rightSpawnerList, r => Assert.Equal(-30f, r.Transform.Position.X));
        // Six frames of building plus one second.
        Assert.InRange(game.Frames, 66, 68);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
    }

    [Fact]
    public void Writing_the_current_state_raises_nothing_and_a_change_raises_new_then_old()
    {
        using var game = new GameWorld();
        var seen = new List<(GameState New, GameState Old)>();
        GameManager.GameStateChanged += (n, o) => seen.Add((n, o));

        // The game is already in Prepare, so this write is no change, just like the second write
        // of Playing below.
        game.Game.GameState = GameState.Prepare;
        game.Game.GameState = GameState.Playing;
        game.Game.GameState = GameState.Playing;

        Assert.Equal([(GameState.Playing, GameState.Prepare)], seen);
    }

    [Fact]
    public void A_jump_builds_one_row_however_long_its_landing_takes()
    {
        using var game = new GameWorld();
        Prepare(game);

        // The flag stays up for 90 frames (1.5 s), yet only one row joins the first six: a row is
        // built per jump, not per frame. Jump 1 is odd, so the row goes left, at 18 + 3 = 21.
        Jump(game, 1, framesInAir: 90);
        Assert.Equal(7, game.Rows().Count);
        Jump(game, 2);
        Assert.Equal(8, game.Rows().Count);
        // The ninth row is on the right (jump 2 is even), one jumpDistance beyond the last left one.
        Assert.Equal(21f, game.Game.leftSpawnerList[^1].Transform.Position.Z);
        Assert.Equal(24f, game.Game.rightSpawnerList[^1].Transform.Position.Z);
    }

    /// <summary>
    /// From the third jump on, each jump retires one row, on the left for odd jumps and on the
    /// right for even ones. After five jumps the left has lost two (jumps 3 and 5) and the right
    /// one (jump 4).
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(5, 2, 1)]
    [InlineData(6, 2, 2)]
    public void Retirement_starts_at_the_third_jump_with_the_oldest_row_of_the_jumps_side(int jumps, int leftRetired, int rightRetired)
    {
        using var game = new GameWorld();
        Prepare(game);
        // Copies of the lists taken before the jumps keep each index tied to the same starting
        // row, whatever the manager does to its own lists.
        var left = game.Game.leftSpawnerList.ToList();
        var right = game.Game.rightSpawnerList.ToList();

        for (var n = 1; n <= jumps; n++) Jump(game, n);

        Assert.Equal(leftRetired, game.Game.leftCount);
        Assert.Equal(rightRetired, game.Game.rightCount);
        // A retired row has stopRandom set. Comparing by position demands that exactly the first
        // leftRetired rows have it, which proves that the oldest go first.
        Assert.Equal(left.Select((r, i) => i < leftRetired), left.Select(r => r.RequireComponent<SpawnerController>().stopRandom));
        Assert.Equal(right.Select((r, i) => i < rightRetired), right.Select(r => r.RequireComponent<SpawnerController>().stopRandom));
        // A retired row slides back; the others keep their place.
        Assert.All(left.Skip(leftRetired), r => Assert.Equal(0f, r.Transform.Position.Z % 6f - 3f, 3));
    }

    [Fact]
    public void A_retired_row_slides_to_the_far_end_and_goes_into_the_pool_with_its_planes_detached()
    {
        using var game = new GameWorld();
        Prepare(game);
        // The row at z = 3 on the left, which the third jump retires.
        var first = game.Game.leftSpawnerList[0];
        for (var n = 1; n <= 3; n++) Jump(game, n);
        var planes = new List<PlaneController>();
        // The planes are collected while they are still children of the row; once it is pooled it
        // has none left to find.
        first.GetComponentsInChildren(planes, includeInactive: true);
        Assert.All(planes.Where(p => p.GameObject.ActiveInHierarchy), p => Assert.True(p.stopMoving));

        // From z = 3 to -20 at 20 units per second.
        game.RunSeconds(1.1f);
        // The slide covers 23 units and takes 1.15 s, so the checks after about 1.1 s and 1.2 s
        // fall on either side of its end.
        Assert.DoesNotContain(first, GameManager.freeSpawners!);
        game.RunSeconds(0.1f);

        Assert.Contains(first, GameManager.freeSpawners!);
        // The row is kept for reuse and not destroyed, and it must enter the pool without
        // children.
        Assert.True(first.Exists);
        Assert.Empty(first.Children);
        // Every plane of the row is pooled (inactive) or already flying again in another row.
        Assert.All(planes, p => Assert.True(!p.GameObject.ActiveSelf || p.GameObject.Parent != first));
    }

    [Theory]
    [InlineData(PlayerController.DeathType.Fall, true)]
    [InlineData(PlayerController.DeathType.OutOfView, false)]
    public void A_fall_freezes_planes_and_launches_for_two_seconds_and_leaving_the_view_does_not(PlayerController.DeathType death, bool freezes)
    {
        using var game = new GameWorld();
        Prepare(game);
        // A plane that has already stopped would keep its place with or without the freeze, so the
        // test needs one that is still moving.
        var plane = game.FlyingPlanes().First(p => !p.stopMoving);
        var x = plane.Transform.Position.X;
        var flying = game.FlyingPlanes().ToHashSet();

        game.Player.Die(death);
        Assert.Equal(GameState.GameOver, game.Game.GameState);
        Assert.Equal(freezes, game.Game.freezeAllMovement);
        game.RunSeconds(1.9f);

        // Exact comparison of floats works here because a frozen plane is not moved at all.
        Assert.Equal(freezes, plane.Transform.Position.X == x);
        // Frozen, no row launches and no plane moves far enough to free itself.
        Assert.Equal(freezes, flying.SetEquals(game.FlyingPlanes()));
        // At 1.9 s the two-second freeze must still hold; the further 0.2 s takes the run past its
        // end. When the player left the view, the flag is down throughout.
        Assert.Equal(freezes, game.Game.freezeAllMovement);
        game.RunSeconds(0.2f);
        Assert.False(game.Game.freezeAllMovement);
    }

    [Fact]
    public void Ending_an_ended_game_plays_the_sound_and_counts_again_but_raises_no_event()
    {
        using var game = new GameWorld();
        Prepare(game);
        var events = 0;
        GameManager.GameStateChanged += (_, _) => events++;

        // Both routines do their work up to the first wait as soon as they are started, so the
        // assertions need no frame. The second finds the state already at GameOver, so the setter
        // raises nothing, but the sound and the count do not depend on that change.
        game.Game.StartRoutine(game.Game.CRGameOver());
        game.Game.StartRoutine(game.Game.CRGameOver());

        Assert.Equal(1, events);
        Assert.Equal(2, GameManager.GameCount);
        Assert.Equal(["gameOver", "gameOver"], game.Audio.OneShots.Select(c => c.Clip));
    }

    [Fact]
    public void The_game_count_survives_a_reload_and_the_new_scene_starts_in_prepare()
    {
        using var game = new GameWorld();
        Prepare(game);
        var first = game.Game;
        first.GameOver();

        first.RestartGame(0.2f);
        // Runs 0.1 s longer than the restart delay, which leaves some frames for the new scene to
        // load.
        game.RunSeconds(0.3f);

        Assert.False(first.Exists);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.Equal(1, GameManager.GameCount);
        // The pool is class-wide like the count, but it must be emptied on a reload: its planes
        // belonged to the scene that is gone.
        Assert.Empty(GameManager.freePlanes!);
        // The keepers that the new scene brings along again remove themselves quietly.
        Assert.Empty(game.LogLines.Texts(LogLevel.Error));
    }

    [Fact]
    public void Restarting_straight_into_play_replaces_the_game_manager_and_starts_the_new_one()
    {
        using var game = new GameWorld();
        Prepare(game);
        var first = game.Game;
        first.GameOver();

        first.RestartGame_1(0.2f);
        // The 0.2 s beyond the delay must be enough for the new scene to load and reach Playing
        // without a tap.
        game.RunSeconds(0.4f);

        Assert.False(first.Exists);
        Assert.NotSame(first, game.Game);
        Assert.Equal(GameState.Playing, game.Game.GameState);
        // Exactly one root of this name may remain: neither the old manager nor a duplicate beside
        // the new one.
        Assert.Single(game.World.Roots, r => r.Name == "GameManager");
        Assert.Empty(game.LogLines.Texts(LogLevel.Error));
    }
}
