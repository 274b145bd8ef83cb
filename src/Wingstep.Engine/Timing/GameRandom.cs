namespace Wingstep.Engine.Timing;

/// <summary>The one random source of a world, so that a seed reproduces a whole run.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    // 2^24 steps: every value is exact in a float, and both ends can come up, as the game's odds expect
    // (a chance of 1 always hits, a chance of 0 never does unless 0 itself is drawn).
    private const int Steps = 1 << 24;

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => _random.Next(Steps + 1) / (float)Steps;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
