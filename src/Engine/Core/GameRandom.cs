namespace Engine;

/// <summary>
/// A seedable random source, so that runs and tests repeat exactly. It knows its seed and how
/// many draws it has made, which is all it takes to put another source in the same state
/// (<see cref="Restore"/>): a recorded run starts its replay from there.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A source with a seed of its own choosing, which <see cref="Seed"/> tells.</summary>
    public GameRandom()
        : this(System.Random.Shared.Next())
    {
    }

    public int Seed { get; private set; }

    /// <summary>Samples taken from the generator since it was seeded.</summary>
    public long Draws { get; private set; }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 steps so that both ends can be drawn.
        Draws++;
        var t = _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>An integer from <paramref name="min"/> (included) to <paramref name="max"/> (excluded); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than int.MaxValue takes two samples of the generator.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, max);
    }

    /// <summary>Puts the source where one seeded with <paramref name="seed"/> stands after <paramref name="draws"/> samples.</summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Seed = seed;
        _random = new Random(seed);
        // Each of these is one sample, as each narrow draw above is.
        for (var i = 0L; i < draws; i++) _random.Next();
        Draws = draws;
    }
}
