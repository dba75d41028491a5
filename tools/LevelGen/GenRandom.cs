namespace Tolva.LevelGen;

/// <summary>SplitMix64: the generator's own stream, identical on every machine and runtime.</summary>
public sealed class GenRandom
{
    ulong m_state;

    public GenRandom(ulong seed) { m_state = seed; }

    public ulong NextULong()
    {
        ulong z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => NextDouble() < p;

    public GenRandom Fork(ulong salt) => new GenRandom(NextULong() ^ (salt * 0xD1B54A32D192ED03UL));
}
