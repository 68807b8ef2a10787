namespace Polyfit.Levels.Generation;

/// <summary>
/// Small deterministic generator (SplitMix64). Unlike <see cref="Random"/> its sequence is fixed by this
/// code alone, so the same seed gives the same levels on every runtime.
/// </summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(ulong seed)
    {
        state = seed;
    }

    /// <summary>A generator for a named sub-stream, independent of how much this one has been used.</summary>
    public static SeededRandom Derive(ulong seed, params ReadOnlySpan<ulong> path)
    {
        var s = seed;
        foreach (var p in path)
        {
            s = Mix(s ^ Mix(p + 0x9E3779B97F4A7C15UL));
        }

        return new SeededRandom(s);
    }

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>Uniform integer in [0, maxExclusive).</summary>
    public int Next(int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxExclusive, 1);
        return (int)(NextULong() % (ulong)maxExclusive);
    }

    /// <summary>Uniform integer in [min, maxInclusive].</summary>
    public int Range(int min, int maxInclusive) => min + Next(maxInclusive - min + 1);

    /// <summary>Uniform double in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double probability) => NextDouble() < probability;

    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
