namespace ArtGen;

/// <summary>
/// A small seeded generator (SplitMix64). Ours rather than System.Random so that the output
/// stays byte-identical whatever the runtime's own algorithm becomes.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        var z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>An int in [min, max).</summary>
    public int Between(int min, int max) => min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>A double in [-1, 1), for audio noise.</summary>
    public double Noise() => (NextULong() >> 11) / (double)(1UL << 53) * 2.0 - 1.0;
}
