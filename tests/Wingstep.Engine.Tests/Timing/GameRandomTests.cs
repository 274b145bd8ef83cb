/*
 * Checks that GameRandom repeats its sequence for a given seed and keeps to the bounds of its
 * ranges.
 */
using Wingstep.Engine.Timing;

namespace Wingstep.Engine.Tests.Timing;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_values_stay_in_range()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        for (var i = 0; i < 10_000; i++)
        {
            var value = a.Value;
            Assert.Equal(value, b.Value);
            Assert.InRange(value, 0f, 1f);
            Assert.InRange(a.Range(4f, 6f), 4f, 6f);
            // Keeps b in step with a, which has just drawn a range; otherwise the next Value
            // comparison would be off by one draw.
            b.Range(4f, 6f);
        }
    }

    [Fact]
    public void Integer_ranges_exclude_their_upper_end_and_an_empty_range_gives_its_minimum()
    {
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        // With 1000 draws, missing one of three values is practically impossible.
        for (var i = 0; i < 1000; i++) seen.Add(random.Range(0, 3));

        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Equal(5, random.Range(5, 5));
    }
}
