namespace Content.Demo;

/// <summary>A seeded random source that gives the same numbers on every machine and run (unlike string hashes).</summary>
internal sealed class StableRandom
{
    private ulong _state;

    public StableRandom(string seed)
    {
        // FNV-1a over the UTF-16 code units: stable, unlike string.GetHashCode.
        var hash = 14695981039346656037UL;
        foreach (var c in seed)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        _state = hash == 0 ? 0x9E3779B97F4A7C15UL : hash;
    }

    public ulong NextULong()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    public int Next(int minInclusive, int maxExclusive) =>
        minInclusive + (int)(NextULong() % (ulong)(maxExclusive - minInclusive));

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));
}
