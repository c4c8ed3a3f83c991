namespace Briarhall.Content.Sound;

/// <summary>
/// A small seeded generator (SplitMix64). System.Random's seeded sequence is not promised to stay
/// the same across runtime versions, and the builder's output must not change with the runtime.
/// </summary>
public sealed class Rng(ulong seed)
{
    private const ulong Golden = 0x9E3779B97F4A7C15UL;

    private ulong _state = seed;

    public static Rng FromName(string name)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name));
        return new Rng(BitConverter.ToUInt64(hash, 0));
    }

    /// <summary>
    /// A generator that gives the next <paramref name="draws"/> numbers of this one, which skips past
    /// them: a note can then be rendered on another thread and still hear exactly the noise it would have.
    /// </summary>
    public Rng Fork(int draws)
    {
        var fork = new Rng(0) { _state = _state };
        _state = unchecked(_state + ((ulong)draws * Golden));
        return fork;
    }

    public ulong NextULong()
    {
        var z = _state += Golden;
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
