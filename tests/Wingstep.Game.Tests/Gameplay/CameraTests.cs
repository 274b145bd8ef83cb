/*
 * Places the player by hand and checks that the first camera follows along z only forwards, and
 * not at all after game over. One frame runs before the camera's starting position is read; later
 * frames give it time to react to the new player position.
 */
using System.Numerics;

namespace Wingstep.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class CameraTests
{
    /// <summary>
    /// The cases lie around one jump of 3 units: 2.9 leaves the camera where it is, 3.5 moves it.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.9f, false)]
    [InlineData(3.5f, true)]
    [InlineData(-6f, false)]
    public void The_camera_follows_only_a_player_more_than_one_jump_ahead_of_its_start(float playerZ, bool follows)
    {
        using var game = new GameWorld();
        game.Step();
        var camera = game.World.Cameras[0].Transform;
        var startZ = camera.Position.Z;

        game.Player.Transform.Position = game.Player.Transform.Position with { Z = playerZ };
        game.Step(30);

        Assert.Equal(follows, camera.Position.Z > startZ);
        Assert.True(camera.Position.Z >= startZ);
    }

    [Fact]
    public void The_camera_never_moves_backwards_and_stops_for_good_at_game_over()
    {
        using var game = new GameWorld();
        game.Step();
        var camera = game.World.Cameras[0].Transform;
        var last = camera.Position.Z;
        // The player goes back to 0 and -10 between advances; the last camera position carries
        // over from leg to leg, so any retreat shows.
        float[] path = [9f, 12f, 0f, -10f, 15f];
        foreach (var z in path)
        {
            game.Player.Transform.Position = game.Player.Transform.Position with { Z = z };
            for (var i = 0; i < 20; i++)
            {
                game.Step();
                Assert.True(camera.Position.Z >= last);
                last = camera.Position.Z;
            }
        }

        game.Game.GameOver();
        // This is far ahead of any earlier position, so a camera that still followed would be seen
        // to move.
        game.Player.Transform.Position = new Vector3(0f, 0f, 60f);
        game.Step(30);
        Assert.Equal(last, camera.Position.Z);
    }
}
