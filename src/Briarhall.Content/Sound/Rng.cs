namespace Briarhall.Content.Sound;

/// <summary>
/// A small seeded generator (SplitMix64). System.Random's seeded sequence is not promised to stay
/// the same across runtime versions, and the builder's output must not change with the runtime.
/// </summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public static Rng FromName(string name)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name));
        return new Rng(BitConverter.ToUInt64(hash, 0));
    }

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>-1 to 1.</summary>
    public float Noise() => (float)((Next() * 2) - 1);

    public int Next(int maxExclusive) => (int)(Next() * maxExclusive);

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public bool Chance(double p) => Next() < p;
}
