/*
 * Checks which touches collect gold, what the player gets for it and how its colour changes. The
 * touch tests set goldFrequency to 0 before the first frame, so the coin they place themselves is
 * the only one. The colour test sets it to 1 to have several pieces to compare.
 */
using System.Numerics;
using Tamlo;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Rendering;

namespace Wingstep.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class GoldTests
{
    [Fact]
    public void The_player_touching_gold_collects_exactly_one_coin_with_a_sound_and_a_burst()
    {
        using var game = new GameWorld(configure: g => g.goldFrequency = 0f);
        game.StartGameReadyToJump();
        var raised = new List<int>();
        CoinManager.CoinsUpdated += raised.Add;
        // Cleared after the start of the game, so that sounds made on the way there do not count.
        game.Audio.Clear();

        var gold = game.World.Instantiate(game.Game.gold, game.Player.Transform.Position + new Vector3(0f, 1.2f, 0f));
        game.Step(3);

        Assert.False(gold.Exists);
        Assert.Equal([1], raised);
        Assert.Equal(1, game.Preferences.GetInt(CoinManager.PPK_COINS));
        Assert.Equal(["coin"], game.Audio.OneShots.Select(c => c.Clip));
        var burst = game.Player.GameObject.GetComponentInChildren<ParticleBurst>();
        Assert.NotNull(burst);
        // The burst hangs on the player, as the gold itself is already destroyed, and must be gone
        // from there after 1.1 s.
        game.RunSeconds(1.1f);
        Assert.Null(game.Player.GameObject.GetComponentInChildren<ParticleBurst>());
    }

    [Fact]
    public void Gold_touched_by_anything_but_the_player_stays()
    {
        using var game = new GameWorld(configure: g => g.goldFrequency = 0f);
        game.StartGameReadyToJump();
        var plane = game.FlyingPlanes()[0];

        // Placed right on a plane, so that something other than the player does touch it.
        var gold = game.World.Instantiate(game.Game.gold, plane.Transform.Position);
        game.Step(3);

        Assert.True(gold.Exists);
        Assert.Equal(0, CoinManager.Instance.Coins);
    }

    [Fact]
    public void Gold_cycles_its_colours_every_0_7_seconds_on_its_own_material()
    {
        using var game = new GameWorld(configure: g => g.goldFrequency = 1f);
        game.Step(8);
        var golds = new List<GoldController>();
        game.World.FindComponents(golds);
        // Gold that has no material of its own yet cannot take part in the comparison of materials
        // below.
        golds.RemoveAll(g => g.material is null);
        var gold = golds[0];
        var renderer = gold.GameObject.RequireComponent<MeshRenderer>();
        var shown = new List<Color> { renderer.Material.Color };

        // Five samples, the first included, must match the colours in order followed by the first
        // one again, so the list has to hold exactly four.
        for (var i = 0; i < 4; i++)
        {
            game.RunSeconds(0.7f);
            shown.Add(renderer.Material.Color);
        }

        Assert.Equal([.. gold.colors, gold.colors[0]], shown);
        Assert.True(gold.colors.Length >= 4);
        // With a shared material, one piece changing colour would recolour the others as well.
        Assert.NotSame(golds[1].material, gold.material);
    }
}
