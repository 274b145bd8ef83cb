/*
 * Follows planes through their life: gold pickup, leaving the playfield, being freed into the
 * static pool or destroyed, and flying again from a spawner. Most tests call Prepare first, take a
 * plane from FlyingPlanes, free it, and then look at the object and at GameManager.freePlanes.
 * Reuse tests empty that pool and put back one chosen plane, so the next SpawnNewPlane has only
 * that one to take.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Game.Content;

namespace Wingstep.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class PlaneTests
{
    /// <summary>
    /// Steps until the loading screen is gone. The limit of 600 frames turns a load that does not
    /// finish into a failed test instead of an endless loop.
    /// </summary>
    private static void Prepare(GameWorld game)
    {
        for (var i = 0; i < 600 && game.Screens.loadingUI.ActiveSelf; i++) game.Step();
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Gold_frequency_zero_gives_no_gold_and_one_gives_every_plane_a_pickup(float frequency, bool gold)
    {
        using var game = new GameWorld(configure: g => g.goldFrequency = frequency);
        game.Step(8);

        var planes = game.FlyingPlanes();
        Assert.NotEmpty(planes);
        Assert.All(planes, p => Assert.Equal(gold, p.GameObject.GetComponentInChildren<GoldController>() is not null));
        // The filter passes all planes when gold is expected and none otherwise, so this check
        // applies only to the gold case: exactly one direct child carries the pickup.
        Assert.All(planes.Where(_ => gold), p => Assert.Single(p.GameObject.Children, c => c.GetComponent<GoldController>() is not null));
    }

    [Theory]
    [InlineData(21.5f, 0f)]
    [InlineData(-31.5f, 0f)]
    [InlineData(0f, -18f)]
    public void A_plane_past_the_playfield_frees_itself_in_the_same_frame(float x, float z)
    {
        using var game = new GameWorld();
        Prepare(game);
        var plane = game.FlyingPlanes()[0];
        // Its own flight is halted, so the position set next is the one the following step judges.
        plane.stopMoving = true;
        plane.Transform.Position = new Vector3(x, 0f, z);

        game.Step();

        Assert.False(plane.GameObject.ActiveSelf);
        Assert.Contains(plane.GameObject, GameManager.freePlanes!);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_freed_plane_is_pooled_when_there_is_room_and_otherwise_destroyed_a_moment_later(bool reuse, bool poolFull, bool pooled)
    {
        using var game = new GameWorld(configure: g => g.reuseObjects = reuse);
        Prepare(game);
        // Setting the limit to the present count leaves no room, whatever number of planes the
        // pool holds by now.
        if (poolFull) GameManager.maxFreePlanes = GameManager.freePlanes!.Count;
        var plane = game.FlyingPlanes()[0];

        plane.BecomeFreePlane();

        Assert.False(plane.GameObject.ActiveSelf);
        Assert.Equal(pooled, GameManager.freePlanes!.Contains(plane.GameObject));
        // An unpooled plane is still there after 0.15 s and gone by 0.25 s, so its destruction is
        // delayed rather than immediate. A pooled one must outlast both checks.
        game.RunSeconds(0.15f);
        Assert.True(plane.GameObject.Exists);
        game.RunSeconds(0.1f);
        Assert.Equal(pooled, plane.GameObject.Exists);
        // The pool must hold no destroyed object, since a later spawn would hand it out.
        Assert.All(GameManager.freePlanes!, p => Assert.True(p.Exists));
    }

    [Fact]
    public void Without_reuse_a_retired_row_is_destroyed_instead_of_pooled()
    {
        using var game = new GameWorld(configure: g => g.reuseObjects = false);
        Prepare(game);
        var first = game.Game.leftSpawnerList[0];
        // The jump count and touch flag are set by hand, with one frame pressed and one released,
        // to advance the rows three times without needing real landings.
        for (var n = 1; n <= 3; n++)
        {
            game.Player.count = n;
            game.Player.isTouched = true;
            game.Step();
            game.Player.isTouched = false;
            game.Step();
        }

        game.RunSeconds(1.3f);

        Assert.False(first.Exists);
        Assert.Empty(GameManager.freeSpawners!);
        Assert.Empty(GameManager.freePlanes!);
    }

    [Fact]
    public void Freeing_a_plane_twice_keeps_one_pool_entry()
    {
        using var game = new GameWorld();
        Prepare(game);
        var plane = game.FlyingPlanes()[0];

        plane.BecomeFreePlane();
        plane.BecomeFreePlane();

        // Two entries for one object would let two spawns share the same plane.
        Assert.Single(GameManager.freePlanes!, p => p == plane.GameObject);
    }

    [Fact]
    public void A_plane_freed_under_the_player_takes_the_player_out_of_play_with_it()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var plane = game.FlyingPlanes()[0];
        // A landed player is a child of its plane, so switching the plane off also takes the
        // player out of the active hierarchy.
        game.Player.GameObject.SetParent(plane.GameObject);

        plane.BecomeFreePlane();

        Assert.False(game.Player.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_reused_plane_flies_again_and_a_bounce_cut_short_by_freeing_does_not_block_the_next()
    {
        using var game = new GameWorld();
        Prepare(game);
        var plane = game.FlyingPlanes()[0];
        // Freed in mid-bounce, the plane has no chance to finish it, so the flag must be cleared
        // by the time it flies again.
        plane.Bounce();
        Assert.True(plane.isBounce);

        plane.BecomeFreePlane();
        // The list is emptied first because freeing may already have pooled this plane, and adding
        // it again would make two entries.
        GameManager.freePlanes!.Clear();
        GameManager.freePlanes.Add(plane.GameObject);
        game.Game.leftSpawnerList[^1].RequireComponent<SpawnerController>().SpawnNewPlane(new Vector3(20f, 0f, 15f));

        Assert.True(plane.GameObject.ActiveSelf);
        Assert.False(plane.stopMoving);
        Assert.False(plane.isBounce);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reused_plane_sent_the_other_way_turns_its_nose_and_propeller_round(bool toRight)
    {
        using var game = new GameWorld();
        Prepare(game);
        // The comparison with zero binds before the equality, so for toRight true this picks a
        // plane flying left, and the reverse for false. The reuse below therefore has to turn it
        // round.
        var plane = game.FlyingPlanes().First(p => p.dir.X < 0f == toRight);
        plane.BecomeFreePlane();
        GameManager.freePlanes!.Clear();
        GameManager.freePlanes.Add(plane.GameObject);
        var rows = toRight ? game.Game.rightSpawnerList : game.Game.leftSpawnerList;
        rows[^1].RequireComponent<SpawnerController>().SpawnNewPlane(rows[^1].Transform.Position);
        game.Step();

        var facing = plane.GameObject.RequireComponent<PlaneFacing>();
        Assert.Same(toRight ? facing.noseRight : facing.noseLeft, plane.GameObject.RequireComponent<MeshRenderer>().Model);
        Assert.Equal((toRight ? 1f : -1f) * PlaneModels.PropellerX, facing.propeller.Transform.LocalPosition.X);
    }
}
