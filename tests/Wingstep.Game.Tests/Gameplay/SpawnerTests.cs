/*
 * Checks how a row of planes is filled and how often it launches. Settings are changed through
 * GameWorld's configure callback before the rows exist, then a few frames are stepped and the
 * spawner and its child planes are read. Launches are counted as children of the row.
 */
namespace Wingstep.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class SpawnerTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 8)]
    public void A_new_row_starts_with_its_initial_planes_spread_out_plus_one_at_the_spawner(int initialPlanes, int planes)
    {
        using var game = new GameWorld(configure: g => g.spawnerTemplate.RequireComponent<SpawnerController>().initialPlanes = initialPlanes);
        game.Step(2);

        var row = game.Game.leftSpawnerList[0];
        Assert.Equal(planes, row.Children.Count);
        // The extra plane must stand exactly at the row's own X, which tells it from the initial
        // ones spread along the row.
        Assert.Contains(row.Children, c => c.Transform.Position.X == row.Transform.Position.X);
    }

    [Theory]
    [InlineData(4f, 6f)]
    [InlineData(5f, 5f)]
    public void The_launch_interval_follows_the_speed_from_slowest_to_fastest(float min, float max)
    {
        using var game = new GameWorld(configure: g =>
        {
            g.minSpeedOfPlane = min;
            g.maxSpeedOfPlane = max;
        });
        game.Step(8);

        foreach (var row in game.Rows())
        {
            var spawner = row.RequireComponent<SpawnerController>();
            Assert.InRange(spawner.planeSpeed, min, max);
            // A straight line from 1.3 s at the slowest speed to 0.95 s at the fastest: between 4
            // and 6, a speed of 5 gives 1.125 s. Equal limits would divide by zero, so the slow
            // interval is expected.
            var expected = max > min ? 1.3f + (0.95f - 1.3f) * (spawner.planeSpeed - min) / (max - min) : 1.3f;
            Assert.Equal(expected, spawner.waitTime, 4);
        }
    }

    [Fact]
    public void Restarting_a_row_still_inside_its_last_interval_leaves_one_launcher()
    {
        using var game = new GameWorld(configure: g => g.spawnerTemplate.RequireComponent<SpawnerController>().initialPlanes = 0);
        game.Step(2);
        var spawner = game.Game.leftSpawnerList[0].RequireComponent<SpawnerController>();
        var before = spawner.GameObject.Children.Count;

        spawner.stopRandom = true;
        spawner.GetStarted();
        // Read after the restart, so the wait below is measured with the interval now in force.
        var interval = spawner.waitTime;
        game.RunSeconds(interval * 3f + 0.05f);

        // One plane at the restart and one per interval after it, not twice as many.
        Assert.Equal(before + 4, spawner.GameObject.Children.Count);
    }
}
