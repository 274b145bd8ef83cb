/*
 * Checks how a burst's particles fly, shrink, end and choose their directions, by stepping a world
 * at a fixed 1/60 s and reading the particles back. Each test takes its world and burst from
 * Scene, calls Play, then advances the world with Run. The expected numbers repeat Scene's
 * settings and its position (1, 2, 3), so a change there must be carried into the tests.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Effects;

namespace Wingstep.Engine.Tests.Effects;

public class ParticleBurstTests
{
    private static (World World, ParticleBurst Burst) Scene(int seed = 7)
    {
        var world = new World(seed);
        var burst = world.Create("burst", new Vector3(1f, 2f, 3f)).AddComponent<ParticleBurst>();
        burst.Count = 12;
        burst.Speed = 4f;
        burst.Lifetime = 0.5f;
        burst.Size = 0.2f;
        world.Run(1);
        return (world, burst);
    }

    [Fact]
    public void A_burst_flies_out_at_its_speed_shrinks_and_fades_and_then_ends()
    {
        var (world, burst) = Scene();

        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.Particles.Length);
        world.Run(15);

        // 15 frames are 0.25 s, half the lifetime: each particle should be 4 * 0.25 = 1 unit out,
        // with size 0.1 and alpha 0.5.
        var elapsed = 15 * FrameClock.Frame;
        var directions = new HashSet<Vector3>();
        foreach (var p in burst.Particles)
        {
            var offset = p.Position - new Vector3(1f, 2f, 3f);
            Assert.Equal(4f * elapsed, offset.Length(), 3);
            Assert.Equal(0.2f * (1f - elapsed / 0.5f), p.Size, 4);
            Assert.Equal(1f - elapsed / 0.5f, p.Alpha, 4);
            directions.Add(Vector3.Normalize(offset));
        }
        Assert.Equal(12, directions.Count);

        // 31 frames in all, one more than the 30 that make up 0.5 s, so the end does not hang on
        // how the frame times round when summed.
        world.Run(16);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.Particles.Length);
    }

    [Fact]
    public void A_burst_travels_with_its_object()
    {
        var (world, burst) = Scene();
        burst.Play();
        world.Run(5);
        var before = burst.Particles[0].Position;

        burst.Transform.Position += new Vector3(0f, 0f, 10f);
        world.Run(1);

        // The object's move plus one more frame of the particle's own flight (a fifth of its five frames so far).
        var ownFlight = (before - new Vector3(1f, 2f, 3f)) / 5f;
        var moved = burst.Particles[0].Position - before;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 10f) + ownFlight, moved) < 1e-4f, $"moved {moved}");
    }

    [Fact]
    public void The_world_seed_reproduces_the_directions()
    {
        var (worldA, a) = Scene(seed: 42);
        var (worldB, b) = Scene(seed: 42);

        a.Play();
        b.Play();
        worldA.Run(3);
        worldB.Run(3);

        Assert.True(a.Particles.SequenceEqual(b.Particles));
    }

    [Fact]
    public void A_decoration_spreads_its_particles_without_drawing_from_the_world_s_random_source()
    {
        var (world, burst) = Scene(seed: 3);
        // A second world with the same seed gives the value an unused source would yield first; a
        // single draw by either Play would put the two sources out of step.
        var untouched = new World(3).Random;
        burst.Decoration = true;

        burst.Play();
        burst.Play();
        world.Run(5);

        var directions = new HashSet<Vector3>();
        foreach (var p in burst.Particles) directions.Add(Vector3.Normalize(p.Position - new Vector3(1f, 2f, 3f)));
        Assert.Equal(12, directions.Count);
        Assert.Equal(untouched.Value, world.Random.Value);
    }
}
